namespace Runeway.Game.Assets;

/// <summary>
/// One kind of authored asset: the folder its files sit in and the record class they fill. A kind
/// with several concrete classes names the class of each file in its "type" key.
/// </summary>
public sealed class AssetKind
{
    private AssetKind(string folder, string description, Type baseType, Type[] types, Action<ContentBinder, ContentAsset>? check, string? except, bool ordered)
    {
        Ordered = ordered;
        Folder = folder;
        Description = description;
        BaseType = baseType;
        Types = types.ToDictionary(t => t.Name, StringComparer.Ordinal);
        Check = check;
        Except = except;
    }

    public string Folder { get; }

    /// <summary>What one asset is called in messages ("part settings").</summary>
    public string Description { get; }

    public Type BaseType { get; }

    public IReadOnlyDictionary<string, Type> Types { get; }

    /// <summary>Runs once every asset of every kind is filled; throws through the binder to refuse one.</summary>
    public Action<ContentBinder, ContentAsset>? Check { get; }

    /// <summary>A file of the folder that is not an asset of the kind (e.g. the level order).</summary>
    public string? Except { get; }

    /// <summary>The folder's order file (<see cref="GameContent.OrderFile"/>) lists every asset of the kind once, in play order.</summary>
    public bool Ordered { get; }

    public bool NeedsTypeKey => Types.Count > 1;

    /// <param name="ordered">The folder's order file lists the assets in play order (and is not an asset itself).</param>
    /// <param name="types">The concrete classes; none means <typeparamref name="TBase"/> itself.</param>
    public static AssetKind Of<TBase>(string folder, string description, Action<ContentBinder, TBase>? check = null, string? except = null, bool ordered = false, params Type[] types)
        where TBase : ContentAsset
    {
        if (types.Length == 0) types = [typeof(TBase)];
        foreach (var t in types)
        {
            if (!typeof(TBase).IsAssignableFrom(t) || t.IsAbstract) throw new ArgumentException($"{t.Name} is not a concrete {typeof(TBase).Name}.");
        }
        return new AssetKind(folder, description, typeof(TBase), types, check is null ? null : (b, a) => check(b, (TBase)a), ordered ? GameContent.OrderFile : except, ordered);
    }

    /// <summary>The kind whose assets a field of <paramref name="type"/> refers to; null when it is not an asset reference.</summary>
    public static AssetKind? ForReference(Type type, IReadOnlyList<AssetKind> kinds) =>
        kinds.FirstOrDefault(k => k.BaseType.IsAssignableFrom(type));

    /// <summary>The kinds whose assets a field of a type shared by several kinds (an abstract base) may refer to.</summary>
    public static IReadOnlyList<AssetKind> ForAnyOf(Type type, IReadOnlyList<AssetKind> kinds) =>
        typeof(ContentAsset).IsAssignableFrom(type) ? [.. kinds.Where(k => type.IsAssignableFrom(k.BaseType))] : [];
}
