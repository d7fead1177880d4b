using System.Collections.Concurrent;

namespace Runeway.Engine.Core;

/// <summary>
/// Type names kept for good: the runtime drops its own copy of a type's name at a garbage
/// collection and makes it again at the next ask, which would make a log line written after a
/// collection make garbage.
/// </summary>
internal static class TypeNames
{
    private static readonly ConcurrentDictionary<Type, string> s_names = new();

    public static string Of(Type type) => s_names.GetOrAdd(type, static t => t.Name);
}
