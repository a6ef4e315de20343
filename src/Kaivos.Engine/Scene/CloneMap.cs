namespace Kaivos.Engine.Scene;

/// <summary>Originals and their copies while a template is copied.</summary>
public sealed class CloneMap
{
    private readonly Dictionary<object, object> copies = new(ReferenceEqualityComparer.Instance);

    internal void Add(object original, object copy) => copies[original] = copy;

    /// <summary>The copy of <paramref name="original"/> when it was part of the copied hierarchy, else itself.</summary>
    public T? Remap<T>(T? original) where T : class =>
        original is not null && copies.TryGetValue(original, out var copy) ? (T)copy : original;

    internal object? RemapObject(object? original) =>
        original is not null && copies.TryGetValue(original, out var copy) ? copy : original;
}
