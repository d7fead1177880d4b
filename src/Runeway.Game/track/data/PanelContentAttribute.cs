using Runeway.Engine.Core;
using Runeway.Game.Assets;

namespace Runeway.Game.Tracks;

/// <summary>What stands on a panel or the finish: anything but a track part, which would bring its own entry trigger onto the track.</summary>
internal sealed class PanelContentAttribute : TemplateRuleAttribute
{
    public override string? Refuse(Template template) =>
        template.Prototype.GetComponentInChildren<TrackPart>(includeInactive: true) is { } part
            ? $"the template \"{template.Name}\" is a track part ({part.GetType().Name}), which cannot stand on a panel"
            : null;
}
