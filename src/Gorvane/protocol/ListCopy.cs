namespace Gorvane.protocol;

/// <summary>Copies for the clone operations: a copy never shares a list with its source.</summary>
internal static class ListCopy
{
    /// <summary>A new list with the same entries; an absent list stays absent.</summary>
    public static List<T>? Of<T>(List<T>? source) => source == null ? null : new List<T>(source);

    /// <summary>A new list of each entry's copy; an absent list stays absent.</summary>
    public static List<T>? Of<T>(List<T>? source, Func<T, T> copy) => source?.ConvertAll(e => copy(e));
}
