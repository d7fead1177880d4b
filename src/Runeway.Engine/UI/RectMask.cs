using Runeway.Engine.Core;

namespace Runeway.Engine.UI;

/// <summary>
/// Clips the element's descendants to the element's screen rectangle (its axis-aligned box when
/// turned): they are drawn and touched only inside it. The element itself is not clipped.
/// </summary>
public sealed class RectMask : Component
{
}
