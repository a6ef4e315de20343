using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Kaivos.Engine.Scene;

/// <summary>
/// The <see cref="SceneRefAttribute"/> fields of each component type, found once per type, with the two
/// things done with them: re-pointing a copy's references at its own parts, and finding required ones
/// that were never wired. Neither runs per frame.
/// </summary>
public static class SceneRefs
{
    private static readonly ConcurrentDictionary<Type, Field[]> Fields = new();

    /// <summary>One marked field of a component type.</summary>
    public readonly record struct Field(FieldInfo Info, bool Optional, bool IsList);

    /// <summary>One required reference left empty: the component holding it and the field's name.</summary>
    public readonly record struct Unwired(Component Owner, string Field)
    {
        public override string ToString() => $"{Owner.GetType().Name}.{Field} on '{Path(Owner.SceneObject)}'";
    }

    /// <summary>The marked fields of <paramref name="type"/> and its base types.</summary>
    public static IReadOnlyList<Field> Of(Type type) => Fields.GetOrAdd(type, static t =>
    {
        var found = new List<Field>();
        for (var k = t; k is not null && k != typeof(Component); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.GetCustomAttribute<SceneRefAttribute>() is not { } mark)
                {
                    continue;
                }
                var isList = IsReferenceList(f.FieldType);
                if (!isList && !IsReference(f.FieldType))
                {
                    throw new InvalidOperationException(
                        $"{t.Name}.{f.Name} is marked as a scene reference but is a {f.FieldType.Name}, not a scene object, a component or a list of them");
                }
                found.Add(new Field(f, mark.Optional, isList));
            }
        }
        return [.. found];
    });

    /// <summary>Points the marked fields of <paramref name="copy"/> at the copies of what they pointed at; lists become the copy's own.</summary>
    internal static void Remap(Component copy, CloneMap map)
    {
        var fields = Of(copy.GetType());
        for (var i = 0; i < fields.Count; i++)
        {
            var f = fields[i];
            var value = f.Info.GetValue(copy);
            if (value is null)
            {
                continue;
            }
            if (f.IsList)
            {
                // The shallow copy shares the template's list; the copy gets one of its own.
                var source = (IList)value;
                var list = (IList)Activator.CreateInstance(f.Info.FieldType, source.Count)!;
                foreach (var item in source)
                {
                    list.Add(map.RemapObject(item));
                }
                f.Info.SetValue(copy, list);
            }
            else
            {
                f.Info.SetValue(copy, map.RemapObject(value));
            }
        }
    }

    /// <summary>Throws an <see cref="UnwiredSceneException"/> naming every required reference left empty in <paramref name="scene"/>.</summary>
    public static void Verify(Scene scene)
    {
        var missing = FindUnwired(scene);
        if (missing.Count > 0)
        {
            throw new UnwiredSceneException(missing);
        }
    }

    /// <summary>
    /// Every required reference of every component in <paramref name="scene"/> (active or not, templates
    /// included) that is empty, or that points at an object already destroyed.
    /// </summary>
    public static List<Unwired> FindUnwired(Scene scene)
    {
        var missing = new List<Unwired>();
        foreach (var root in scene.Roots)
        {
            Collect(root, missing);
        }
        return missing;
    }

    private static void Collect(SceneObject o, List<Unwired> missing)
    {
        foreach (var c in o.Components)
        {
            foreach (var f in Of(c.GetType()))
            {
                if (!f.Optional && !IsWired(f.Info.GetValue(c)))
                {
                    missing.Add(new Unwired(c, f.Info.Name));
                }
            }
        }
        foreach (var child in o.Children)
        {
            Collect(child, missing);
        }
    }

    private static bool IsWired(object? value) => value switch
    {
        null => false,
        SceneObject so => !so.IsDestroyed,
        Component c => c.SceneObject is { IsDestroyed: false },
        _ => true, // a list: empty is a valid wiring
    };

    private static bool IsReference(Type t) => t == typeof(SceneObject) || typeof(Component).IsAssignableFrom(t);

    private static bool IsReferenceList(Type t) =>
        t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && IsReference(t.GetGenericArguments()[0]);

    private static string Path(SceneObject o) => o.Parent is null ? o.Name : Path(o.Parent) + "/" + o.Name;
}
