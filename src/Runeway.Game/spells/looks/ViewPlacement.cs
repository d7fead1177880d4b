using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.Rendering;

namespace Runeway.Game.Spells;

/// <summary>
/// Stands a spell object at a fixed place of the picture, upright and facing the eyes, whatever
/// way its cast point aims: a shield is held up in front of the player, not tipped down the line
/// shots fly along. The place is in the space of the camera the object hangs under; with no camera
/// above it the object stays where its template put it.
/// </summary>
public sealed class ViewPlacement : Component
{
    internal Vector3 _viewPosition;

    protected override void OnEnable()
    {
        if (GetComponentInParent<Camera>() is not { } camera) return;
        var view = camera.Transform;
        Transform.Position = view.TransformPoint(_viewPosition);
        Transform.Rotation = view.Rotation;
    }
}
