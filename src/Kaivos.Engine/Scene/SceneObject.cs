using System.Numerics;
using Kaivos.Engine.Maths;
using Kaivos.Engine.Physics;

namespace Kaivos.Engine.Scene;

/// <summary>
/// One object of the scene: a name, a tag, active flags, a place in the hierarchy, a transform
/// (position with a z used by the camera, rotation in degrees about z, scale) and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = [];
    private readonly List<Component> components = [];
    private IContactListener[] contactListeners = [];
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private Vector3 localPosition;
    private float localRotation;
    private Vector3 localScale = Vector3.One;
    private bool worldDirty = true;
    private Matrix3x2 worldMatrix;
    private float worldZ;
    private float worldRotation;

    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        Name = name;
        scene.objectsMade++;
        if (parent is null)
        {
            scene.AddRoot(this);
            activeInHierarchy = true;
        }
        else
        {
            Parent = parent;
            parent.children.Add(this);
            activeInHierarchy = parent.activeInHierarchy;
        }
    }

    public Scene Scene { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public SceneObject? Parent { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself and with every parent.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    public int ChildCount => children.Count;

    /// <summary>Makes room for <paramref name="count"/> children, so adding up to that many allocates nothing.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    /// <summary>
    /// The contact listeners among the components, kept up to date as components are added, so the first
    /// contact of an object (often one just taken from a pool) allocates nothing.
    /// </summary>
    internal IContactListener[] ContactListeners => contactListeners;

    /// <summary>Bumped whenever this object's world transform may have changed.</summary>
    public int TransformVersion { get; private set; }

    public SceneObject GetChild(int index) => children[index];

    public int SiblingIndex => Parent is null ? Scene.RootIndexOf(this) : Parent.children.IndexOf(this);

    // ---- activation -------------------------------------------------------------------------

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        activeSelf = value;
        RefreshActive(Parent?.activeInHierarchy ?? true);
    }

    /// <param name="ending">
    /// The object is being destroyed: a hook that throws is logged and the rest still switch off, so one
    /// broken component cannot leave the others (or a scene being unloaded) alive.
    /// </param>
    private void RefreshActive(bool parentActive, bool ending = false)
    {
        var now = parentActive && activeSelf;
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        if (!now)
        {
            // Routines end with their object, as the game's sequences expect.
            foreach (var c in components)
            {
                if (c is Behaviour { routineCount: > 0 } b)
                {
                    Scene.Routines.StopAll(b);
                }
            }
        }
        for (var i = 0; i < components.Count; i++)
        {
            if (!ending)
            {
                components[i].RefreshLive();
                continue;
            }
            try
            {
                components[i].RefreshLive();
            }
            catch (Exception e)
            {
                Scene.Log.Error($"{components[i].GetType().Name} on '{Name}' failed while switching off to be destroyed: {e}");
            }
        }
        for (var i = 0; i < children.Count; i++)
        {
            children[i].RefreshActive(now, ending);
        }
    }

    // ---- hierarchy --------------------------------------------------------------------------

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root), last among its siblings.</summary>
    public void SetParent(SceneObject? newParent, bool keepWorldPosition = false)
    {
        if (newParent == Parent || IsDestroyed)
        {
            return;
        }
        for (var p = newParent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'");
            }
        }
        var world = Position;
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            // PERF: pools take their last idle member; searching from the end finds it at once.
            var siblings = Parent.children;
            siblings.RemoveAt(siblings.LastIndexOf(this));
        }
        Parent = newParent;
        if (newParent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            newParent.children.Add(this);
        }
        if (keepWorldPosition)
        {
            Position = world;
        }
        MarkWorldDirty();
        RefreshActive(newParent?.activeInHierarchy ?? true);
    }

    /// <summary>
    /// Moves every object of <paramref name="objects"/> under <paramref name="newParent"/>, last among its
    /// siblings in list order, as calling <see cref="SetParent"/> on each in turn would.
    /// </summary>
    // PERF: a streamed world moves a few dozen nodes out of a holder of hundreds at a time; taking them out
    // of the old sibling list in one pass instead of one search and shift each makes that linear.
    public static void MoveAll(List<SceneObject> objects, SceneObject newParent)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            if (objects[i].Parent is null && !objects[i].IsDestroyed)
            {
                // Roots live in the scene's own list: the plain way keeps the order exact.
                foreach (var o in objects)
                {
                    o.SetParent(newParent);
                }
                return;
            }
        }
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed || o.Parent == newParent)
            {
                continue;
            }
            for (var p = newParent; p is not null; p = p.Parent)
            {
                if (p == o)
                {
                    throw new InvalidOperationException($"'{o.Name}' cannot become a child of its own descendant '{newParent.Name}'");
                }
            }
            o.moving = true;
        }
        SceneObject? swept = null;
        for (var i = 0; i < objects.Count; i++)
        {
            // One pass per old parent takes out every marked child it has (usually all share one parent).
            var o = objects[i];
            if (o.moving && o.Parent is { } old && old != swept)
            {
                old.children.RemoveAll(IsMoving);
                swept = old;
            }
        }
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.moving)
            {
                continue;
            }
            o.moving = false;
            o.Parent = newParent;
            newParent.children.Add(o);
            o.MarkWorldDirty();
            o.RefreshActive(newParent.activeInHierarchy);
        }
    }

    private static readonly Predicate<SceneObject> IsMoving = static c => c.moving;

    private bool moving;

    public void SetSiblingIndex(int index)
    {
        var list = Parent?.children;
        if (list is null)
        {
            Scene.SetRootIndex(this, index);
            return;
        }
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a slash-separated path of names ("Panel/Title").</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
            {
                if (c.Name == part)
                {
                    next = c;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = Parent; p is not null; p = p.Parent)
        {
            if (p == other)
            {
                return true;
            }
        }
        return false;
    }

    // ---- components -------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject is not null)
        {
            throw new InvalidOperationException($"{typeof(T).Name} already belongs to '{component.SceneObject.Name}'");
        }
        component.SceneObject = this;
        components.Add(component);
        NoteContactListener(component);
        component.RunAwake();
        component.RefreshLive();
        return component;
    }

    // Components are only ever added, so the list only grows; an object rarely has more than one listener.
    private void NoteContactListener(Component component)
    {
        if (component is not IContactListener listener)
        {
            return;
        }
        var grown = new IContactListener[contactListeners.Length + 1];
        contactListeners.CopyTo(grown, 0);
        grown[^1] = listener;
        contactListeners = grown;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t)
            {
                return t;
            }
        }
        return null;
    }

    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}");

    /// <summary>This object's first component of that kind, else the first found depth-first below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        foreach (var c in children)
        {
            var found = c.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }
        foreach (var c in components)
        {
            if (c is T t)
            {
                results.Add(t);
            }
        }
        foreach (var c in children)
        {
            c.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    // ---- transform --------------------------------------------------------------------------

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value)
            {
                return;
            }
            localPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set
        {
            if (localRotation == value)
            {
                return;
            }
            localRotation = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value)
            {
                return;
            }
            localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>World position; z is the sum of the local z offsets up the chain.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return new Vector3(worldMatrix.M31, worldMatrix.M32, worldZ);
        }
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            var parentWorld = Parent.WorldMatrix;
            Matrix3x2.Invert(parentWorld, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            LocalPosition = new Vector3(local, value.Z - Parent.Position.Z);
        }
    }

    public Vector2 Position2 => new(Position.X, Position.Y);

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get
        {
            EnsureWorld();
            return worldRotation;
        }
    }

    /// <summary>Local-to-world matrix of the x/y plane.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            EnsureWorld();
            return worldMatrix;
        }
    }

    public Vector2 LossyScale
    {
        get
        {
            var m = WorldMatrix;
            return new Vector2(MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12), MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22));
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(world, inv);
    }

    // How many live physics components sit on this object; while any do, each move is queued for the
    // physics world, so that it takes in only what moved rather than looking at every collider.
    internal int physicsLinks;
    private bool physicsQueued;

    /// <summary>Queues this object for the physics world's next sync (once per sync).</summary>
    internal void NotePhysicsChange()
    {
        if (physicsLinks > 0 && !physicsQueued)
        {
            physicsQueued = true;
            Scene.physicsChanged.Add(this);
        }
    }

    /// <summary>Takes the object off the physics queue; its world transform is brought up to date.</summary>
    internal void TakeFromPhysicsQueue()
    {
        physicsQueued = false;
        EnsureWorld();
    }

    // How many filed sprite layers sit on this object; while any do, each move is queued for the scene's
    // sprite grid in the same way.
    internal int renderLinks;
    private bool renderQueued;

    /// <summary>Queues this object for the sprite grid's next sync (once per sync).</summary>
    internal void NoteRenderChange()
    {
        if (renderLinks > 0 && !renderQueued)
        {
            renderQueued = true;
            Scene.SpriteGrid.moved.Add(this);
        }
    }

    internal void TakeFromRenderQueue() => renderQueued = false;

    private void MarkWorldDirty()
    {
        TransformVersion++;
        NotePhysicsChange();
        NoteRenderChange();
        if (worldDirty)
        {
            // A dirty object's descendants are dirty already: they could only have been cleaned
            // through this object, which would have cleaned it too.
            return;
        }
        worldDirty = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkWorldDirty();
        }
    }

    private void EnsureWorld()
    {
        if (!worldDirty)
        {
            return;
        }
        var local = Matrix3x2.CreateScale(localScale.X, localScale.Y)
                    * Matrix3x2.CreateRotation(localRotation * (MathF.PI / 180f))
                    * Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);
        if (Parent is null)
        {
            worldMatrix = local;
            worldZ = localPosition.Z;
            worldRotation = localRotation;
        }
        else
        {
            worldMatrix = local * Parent.WorldMatrix;
            worldZ = localPosition.Z + Parent.Position.Z;
            worldRotation = localRotation + Parent.Rotation;
        }
        worldDirty = false;
    }

    // ---- copying and destroying -------------------------------------------------------------

    /// <summary>
    /// Copies <paramref name="template"/> with its components and descendants under <paramref name="parent"/>.
    /// Fields marked <see cref="SceneRefAttribute"/> that point into the template point at the matching parts
    /// of the copy; those pointing outside it keep pointing there.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, SceneObject? parent)
    {
        var map = new CloneMap();
        var created = new List<Component>();
        var copy = CopyTree(template, parent, map, created);
        foreach (var c in created)
        {
            SceneRefs.Remap(c, map);
            c.RemapReferences(map);
        }
        foreach (var c in created)
        {
            c.RunAwake();
        }
        copy.RefreshActiveTree(parent?.activeInHierarchy ?? true);
        return copy;
    }

    public static T Instantiate<T>(T template, SceneObject? parent) where T : Component
    {
        var copy = Instantiate(template.SceneObject, parent);
        var index = template.SceneObject.components.IndexOf(template);
        return (T)copy.components[index];
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, CloneMap map, List<Component> created)
    {
        var copy = new SceneObject(src.Scene, src.Name, parent)
        {
            Tag = src.Tag,
            activeSelf = src.activeSelf,
            activeInHierarchy = false,
            localPosition = src.localPosition,
            localRotation = src.localRotation,
            localScale = src.localScale,
        };
        map.Add(src, copy);
        foreach (var c in src.components)
        {
            var cc = c.CloneForCopy();
            cc.SceneObject = copy;
            copy.components.Add(cc);
            copy.NoteContactListener(cc);
            map.Add(c, cc);
            created.Add(cc);
        }
        foreach (var child in src.children)
        {
            CopyTree(child, copy, map, created);
        }
        return copy;
    }

    private void RefreshActiveTree(bool parentActive)
    {
        // Used once after copying: the copy was built inactive so that no component went live
        // before every reference had been remapped.
        activeInHierarchy = false;
        RefreshActive(parentActive);
    }

    /// <summary>Removes this object and its descendants from the scene for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }
        if (activeSelf)
        {
            activeSelf = false;
            RefreshActive(Parent?.activeInHierarchy ?? true, ending: true);
        }
        foreach (var child in children.ToArray())
        {
            child.Destroy();
        }
        foreach (var c in components)
        {
            try
            {
                c.RunDestroy();
            }
            catch (Exception e)
            {
                // One broken hook must not leave the rest of the object, or of an ending scene, alive.
                Scene.Log.Error($"{c.GetType().Name} on '{Name}' failed in OnDestroy: {e}");
            }
        }
        if (Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Parent.children.Remove(this);
        }
        IsDestroyed = true;
    }

    public override string ToString() => Name;
}
