using Runeway.Engine.Core;

namespace Runeway.Game.Assets;

/// <summary>The authored number must lie in [<see cref="Min"/>, <see cref="Max"/>] (whole numbers and each vector component alike).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ContentRangeAttribute(double min, double max) : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
}

/// <summary>A rule on which templates an authored template field takes.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = true)]
public abstract class TemplateRuleAttribute : Attribute
{
    /// <summary>Why the field does not take <paramref name="template"/>; null when it does.</summary>
    public abstract string? Refuse(Template template);
}

/// <summary>The template's root must carry a <see cref="Component"/>.</summary>
public sealed class TemplateKindAttribute(Type component) : TemplateRuleAttribute
{
    public Type Component { get; } = component;

    public override string? Refuse(Template template) =>
        template.Prototype.GetComponents<Component>().Any(Component.IsInstanceOfType)
            ? null
            : $"the template \"{template.Name}\" is not a {Component.Name}, which this field takes";
}
