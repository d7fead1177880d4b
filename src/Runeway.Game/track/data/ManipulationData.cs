using System.Runtime.InteropServices;
using Runeway.Engine.Core;

namespace Runeway.Game.Tracks;

/// <summary>One group of nodes that a transformation turns together around a pivot's forward axis.</summary>
public sealed class ManipulationData
{
    private readonly List<Transform> _manipulationTransforms;
    private readonly Transform _rootTransform;
    private readonly System.Collections.ObjectModel.ReadOnlyCollection<Transform> _readOnly;

    public ManipulationData(List<Transform> transforms, Transform root, float plexer = 1f)
    {
        _manipulationTransforms = new List<Transform>(transforms);
        _readOnly = _manipulationTransforms.AsReadOnly();
        _rootTransform = root;
        ManipulationPlexer = plexer;
    }

    /// <summary>The nodes, read-only so that callers cannot change the group (the same view every time: no copy is made).</summary>
    public IReadOnlyList<Transform> ManipulatingTransforms => _readOnly;

    /// <summary>The nodes themselves, read-only and without a copy: the spells turn them every frame of a cast.</summary>
    internal ReadOnlySpan<Transform> Nodes => CollectionsMarshal.AsSpan(_manipulationTransforms);

    /// <summary>The pivot: nodes turn around its position, about its forward axis.</summary>
    public Transform RootTransform => _rootTransform;

    /// <summary>Factor on the spell's turn value for this group.</summary>
    public float ManipulationPlexer { get; set; }
}
