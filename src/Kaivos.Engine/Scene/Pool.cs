namespace Kaivos.Engine.Scene;

/// <summary>
/// Scene objects made from templates and reused. Taking reuses an inactive member, or copies the template
/// when every member is in use; releasing deactivates. A pool only grows.
/// <para>
/// Options: an idle holder keeps the released members apart from the live ones (taking moves a member
/// to <see cref="Parent"/>, releasing moves it back), so whoever walks the live holder sees only what is
/// in use; take-last reuses the last idle member, so taking leaves the sibling list without a shift; a
/// keyed pool holds several templates, each member named after its template's key, and reuses only
/// members of the key asked for.
/// </para>
/// </summary>
public sealed class Pool<T> where T : Component
{
    private readonly List<T> members = [];
    private readonly Dictionary<string, T>? templates;

    /// <summary>A pool of copies of <paramref name="template"/> under <paramref name="parent"/>.</summary>
    public Pool(T template, SceneObject? parent, SceneObject? idleParent = null, bool takeLast = false)
    {
        Template = template;
        Parent = parent;
        IdleParent = idleParent;
        TakesLast = takeLast;
    }

    private Pool(Dictionary<string, T> templates, SceneObject? parent, SceneObject? idleParent)
    {
        this.templates = templates;
        Parent = parent;
        IdleParent = idleParent;
    }

    /// <summary>A pool of the members authored under <paramref name="holder"/>, its first child the template of any more.</summary>
    public static Pool<T> OfChildren(SceneObject holder)
    {
        var pool = new Pool<T>(holder.GetChild(0).GetRequiredComponent<T>(), holder);
        for (var i = 0; i < holder.ChildCount; i++)
        {
            pool.Adopt(holder.GetChild(i).GetRequiredComponent<T>());
        }
        return pool;
    }

    /// <summary>A pool of several kinds, each template's key being its object's name.</summary>
    public static Pool<T> Keyed(IEnumerable<T> kinds, SceneObject? parent, SceneObject? idleParent = null)
    {
        var byKey = new Dictionary<string, T>(StringComparer.Ordinal);
        foreach (var t in kinds)
        {
            if (!byKey.TryAdd(t.SceneObject.Name, t))
            {
                throw new ArgumentException($"two pool templates are named '{t.SceneObject.Name}'", nameof(kinds));
            }
        }
        return new Pool<T>(byKey, parent, idleParent);
    }

    /// <summary>The template of a single-kind pool; null for a keyed one.</summary>
    public T? Template { get; }

    /// <summary>Where members in use live (and every member, without an idle holder).</summary>
    public SceneObject? Parent { get; }

    /// <summary>Where released members wait; null when they wait beside the live ones.</summary>
    public SceneObject? IdleParent { get; }

    public bool TakesLast { get; }

    /// <summary>Every member the pool made or adopted.</summary>
    public IReadOnlyList<T> Members => members;

    public int ActiveCount
    {
        get
        {
            var n = 0;
            foreach (var m in members)
            {
                if (m.SceneObject.ActiveSelf)
                {
                    n++;
                }
            }
            return n;
        }
    }

    /// <summary>Adds an object that already exists in the scene (authored members).</summary>
    public void Adopt(T member) => members.Add(member);

    /// <summary>The template for a key of a keyed pool, or null when there is none.</summary>
    public T? TemplateFor(string key) => templates is not null && templates.TryGetValue(key, out var t) ? t : null;

    /// <summary>An idle member (or a new copy), activated.</summary>
    public T Take()
    {
        var m = TakeIdle();
        m.SceneObject.SetActive(true);
        return m;
    }

    /// <summary>
    /// An idle member (or a new copy), still inactive and under <see cref="Parent"/>, for a caller that
    /// places it before it shows: activating first would enter it into the scene where it last stood.
    /// </summary>
    public T TakeIdle() => TakeIdle(null) ?? throw new InvalidOperationException("a keyed pool is taken from by key");

    /// <summary>An idle member of that key (or a new copy of its template), still inactive; null when the pool has no such key.</summary>
    public T? TakeIdle(string? key)
    {
        var template = key is null ? Template : TemplateFor(key);
        if (template is null)
        {
            return null;
        }
        var m = FindIdle(key);
        if (m is null)
        {
            m = SceneObject.Instantiate(template, Parent);
            if (key is not null)
            {
                m.SceneObject.Name = key;
            }
            members.Add(m);
            ReserveHolders();
            return m;
        }
        if (IdleParent is not null)
        {
            m.SceneObject.SetParent(Parent);
        }
        return m;
    }

    /// <summary>
    /// Both holders get room for every object they hold between them, so members moving from one to the
    /// other never grow a holder once the pool has stopped growing.
    /// </summary>
    public void ReserveHolders()
    {
        if (Parent is null || IdleParent is null)
        {
            return;
        }
        var all = Parent.ChildCount + IdleParent.ChildCount;
        Parent.ReserveChildren(all);
        IdleParent.ReserveChildren(all);
    }

    public void Release(T member)
    {
        if (IdleParent is not null)
        {
            member.SceneObject.SetParent(IdleParent);
        }
        member.SceneObject.SetActive(false);
    }

    /// <summary>Releases a batch of members in one pass over the holders.</summary>
    // PERF: streaming releases a column of nodes at a time; one move keeps the live list from shifting per node.
    public void Release(List<SceneObject> batch)
    {
        if (IdleParent is not null)
        {
            SceneObject.MoveAll(batch, IdleParent);
        }
        for (var i = 0; i < batch.Count; i++)
        {
            batch[i].SetActive(false);
        }
    }

    public void ReleaseAll()
    {
        foreach (var m in members)
        {
            Release(m);
        }
    }

    /// <summary>Active members with that name.</summary>
    public int CountActive(string name)
    {
        var n = 0;
        foreach (var m in members)
        {
            if (m.SceneObject.ActiveSelf && m.SceneObject.Name == name)
            {
                n++;
            }
        }
        return n;
    }

    private T? FindIdle(string? key)
    {
        // With an idle holder the waiting members are its children, whoever put them there.
        if (IdleParent is { } idle)
        {
            var count = idle.ChildCount;
            for (var k = 0; k < count; k++)
            {
                var child = idle.GetChild(TakesLast ? count - 1 - k : k);
                if (!child.ActiveSelf && (key is null || child.Name == key) && child.GetComponent<T>() is { } found)
                {
                    return found;
                }
            }
            return null;
        }
        for (var k = 0; k < members.Count; k++)
        {
            var m = members[TakesLast ? members.Count - 1 - k : k];
            if (!m.SceneObject.ActiveSelf && (key is null || m.SceneObject.Name == key))
            {
                return m;
            }
        }
        return null;
    }
}
