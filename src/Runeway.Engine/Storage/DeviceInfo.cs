namespace Runeway.Engine.Storage;

/// <summary>Facts about the device: its languages.</summary>
public sealed class DeviceInfo
{
    public DeviceInfo(string? languageOverride) => Language = languageOverride ?? "en";

    public string Language { get; }
}
