namespace Kaivos.Engine.Scene;

/// <summary>
/// Scene objects of one kind, reused. Taking activates the first inactive member, or copies the
/// template when every member is in use; releasing deactivates. A pool only grows.
/// </summary>
public sealed class Pool<T> where T : Component
{
    private readonly List<T> members = [];

    public Pool(T template, SceneObject? parent)
    {
        Template = template;
        Parent = parent;
    }

    public T Template { get; }
    public SceneObject? Parent { get; }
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

    public T Take()
    {
        foreach (var m in members)
        {
            if (!m.SceneObject.ActiveSelf)
            {
                m.SceneObject.SetActive(true);
                return m;
            }
        }
        var copy = SceneObject.Instantiate(Template, Parent);
        copy.SceneObject.SetActive(true);
        members.Add(copy);
        return copy;
    }

    public void Release(T member) => member.SceneObject.SetActive(false);

    public void ReleaseAll()
    {
        foreach (var m in members)
        {
            m.SceneObject.SetActive(false);
        }
    }
}
