using Runeway.Game.Assets;

namespace Runeway.Game.Tests.Assets;

/// <summary>
/// A content set changed in one way (or a few at once, <see cref="Stacked"/>). <see cref="File"/>
/// and <see cref="Path"/> say what one change touched; <see cref="AnyFile"/> when the fault may
/// rightly be reported in another file (a removed file, a changed asset type, a new file).
/// </summary>
internal sealed record ContentMutant(
    Dictionary<string, byte[]> Files, string Kind, string What, string? File, string? Path, bool AnyFile, bool Harmless, bool Stacked);

/// <summary>Changes the files of a content set: one file's JSON (see <see cref="JsonMutator"/>), or whole files removed and copied under other names.</summary>
internal sealed class ContentMutator
{
    private readonly IReadOnlyDictionary<string, byte[]> _files;
    private readonly JsonMutator _json;

    public ContentMutator(IReadOnlyDictionary<string, byte[]> files, IEnumerable<string> templateNames)
    {
        _files = files;
        // Wrong-kind names: templates of every kind, assets of every kind (also with folder and
        // extension), the asset classes of every kind, super obstacles, spell sprites and spell kinds.
        var assetNames = files.Keys.Select(f => System.IO.Path.GetFileNameWithoutExtension(f)).ToList();
        var names = templateNames
            .Concat(assetNames)
            .Concat(files.Keys.Take(4))
            .Concat(GameAssets.Rules.Kinds.SelectMany(k => k.Types.Keys))
            .Concat(Enum.GetNames<Core.SuperObstacle>())
            .Concat(Runeway.Game.Spells.SpellSprites.Names)
            .Concat(Enum.GetNames<Core.SpellType>())
            .Distinct(StringComparer.Ordinal)
            .ToList();
        _json = new JsonMutator(names);
    }

    public ContentMutant Mutate(Random random) => Mutate(_files, random);

    /// <summary>Changes <paramref name="from"/> (a content set already changed, say) instead of the set given at construction.</summary>
    public ContentMutant Mutate(IReadOnlyDictionary<string, byte[]> from, Random random)
    {
        var files = new Dictionary<string, byte[]>(from, StringComparer.Ordinal);
        if (random.Next(6) != 0) return MutateOnce(files, random);
        // A few changes at once: only the general promise holds (loaded, or refused naming a file).
        var what = new List<string>();
        int count = 2 + random.Next(3);
        for (int i = 0; i < count; i++)
        {
            var one = MutateOnce(files, random);
            files = one.Files;
            what.Add(one.What);
        }
        // Two harmless changes may not be: two byte-order marks on one file are one too many.
        return new ContentMutant(files, "Stacked", string.Join("; then ", what), null, null, AnyFile: true, Harmless: false, Stacked: true);
    }

    /// <summary>One file of <paramref name="from"/> changed by <paramref name="kind"/>.</summary>
    public ContentMutant Mutate(IReadOnlyDictionary<string, byte[]> from, JsonMutation kind, Random random)
    {
        var files = new Dictionary<string, byte[]>(from, StringComparer.Ordinal);
        return MutateOnce(files, random, kind);
    }

    private ContentMutant MutateOnce(Dictionary<string, byte[]> files, Random random, JsonMutation? kind = null)
    {
        var names = files.Keys.Order(StringComparer.Ordinal).ToList();
        string file = names[random.Next(names.Count)];
        switch (kind is null ? random.Next(JsonMutator.Kinds.Length + 2) : -1)
        {
            case 0:
                files.Remove(file);
                return new ContentMutant(files, "FileRemoved", $"{file} removed", file, null, AnyFile: true, Harmless: false, Stacked: false);
            case 1:
                string copy = CopyName(file, random);
                files[copy] = files[file];
                return new ContentMutant(files, "FileCopied", $"{file} copied as {copy}", copy, null, AnyFile: true, Harmless: false, Stacked: false);
            default:
                var mutant = kind is { } k ? _json.Mutate(files[file], k, random) : _json.Mutate(files[file], random);
                files[file] = mutant.Bytes;
                // A changed "type" changes what the asset is, which the files naming it find out.
                bool typeChanged = mutant.Path == GameContent.TypeKey;
                return new ContentMutant(files, mutant.Kind.ToString(), $"{file}: {mutant.Kind} {mutant.What}", file, mutant.Path, typeChanged, mutant.Harmless, Stacked: false);
        }
    }

    /// <summary>The same file under another name: in its own folder or another kind's.</summary>
    private static string CopyName(string file, Random random)
    {
        string name = System.IO.Path.GetFileName(file);
        if (random.Next(2) == 0) return $"{System.IO.Path.GetDirectoryName(file)!.Replace('\\', '/')}/copy_of_{name}";
        var folders = GameAssets.Rules.Kinds.Select(k => k.Folder).ToList();
        return $"{folders[random.Next(folders.Count)]}/{name}";
    }
}
