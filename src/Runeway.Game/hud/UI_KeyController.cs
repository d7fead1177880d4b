using System.Numerics;
using Runeway.Engine.Core;

namespace Runeway.Game.Hud;

/// <summary>Shows a picked-up key where it was seen on the screen and refreshes the key slots.</summary>
public class UI_KeyController : Component
{
    /// <summary>The key was taken at <paramref name="worldPosition"/>.</summary>
    public virtual void CollectKey(Vector3 worldPosition) { }
}
