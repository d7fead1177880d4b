using Runeway.Engine.Core;
using Runeway.Engine.Device;
using Runeway.Engine.Storage;
using Runeway.Game.Hud;

namespace Runeway.Game.Menus;

/// <summary>
/// The player's settings (language, volume, mute, fullscreen), kept in "settings.json" in the data
/// folder, apart from the progress in "prefs.json": resetting the progress keeps them, and a broken
/// file is set aside like the others. Each change is written at once and applied to the run.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const string LanguageKey = "language";
    public const string VolumeKey = "volume";
    public const string MutedKey = "muted";
    public const string FullscreenKey = "fullscreen";

    /// <summary>The languages the settings offer, by code, in the order shown.</summary>
    public static readonly (string Code, SystemLanguage Language, TextMeaningType Name)[] Languages =
    [
        ("en", SystemLanguage.English, TextMeaningType.LanguageEnglish),
        ("ru", SystemLanguage.Russian, TextMeaningType.LanguageRussian),
        ("de", SystemLanguage.German, TextMeaningType.LanguageGerman),
        ("es", SystemLanguage.Spanish, TextMeaningType.LanguageSpanish),
        ("fr", SystemLanguage.French, TextMeaningType.LanguageFrench),
    ];

    public const int VolumeStep = 10;
    public const int DefaultVolume = 100;

    private static readonly WorldLocal<GameSettings?> s_current = new((GameSettings?)null);

    private readonly World _world;
    private readonly PreferenceStore _store;

    private GameSettings(World world)
    {
        _world = world;
        _store = new PreferenceStore(Path.Combine(world.DataFolder, FileName), world.Log);
    }

    /// <summary>
    /// The settings of this run, read from the data folder the first time and applied then: the
    /// stored language (unless the command line named one), the volume, mute and fullscreen.
    /// </summary>
    public static GameSettings Of(World world)
    {
        if (s_current.Value is { } settings) return settings;
        settings = new GameSettings(world);
        s_current.Value = settings;
        settings.ApplyAll();
        world.Quitting += () => settings._store.Flush();
        return settings;
    }

    /// <summary>The chosen language's code ("ru"), or null when the device's is used.</summary>
    public string? LanguageCode
    {
        get
        {
            string code = _store.GetString(LanguageKey);
            return Array.Exists(Languages, l => l.Code == code) ? code : null;
        }
    }

    /// <summary>The volume kept, in per cent, 0 to 100 (in steps of <see cref="VolumeStep"/> when chosen here).</summary>
    public int Volume => Math.Clamp(_store.GetInt(VolumeKey, DefaultVolume), 0, 100);

    /// <summary>The volume heard now, in per cent, rounded to a step.</summary>
    public int VolumeNow => (int)MathF.Round(_world.Audio.Volume * 100f / VolumeStep) * VolumeStep;

    public bool Muted => _store.GetInt(MutedKey) != 0;

    public bool Fullscreen => _store.GetInt(FullscreenKey) != 0;

    private void ApplyAll()
    {
        if (LanguageCode is { } code && !_world.Device.LanguageIsOverridden)
        {
            TextLocalizator.ChooseLanguage(SystemLanguages.FromCode(code));
            _world.Log.Info("Language: {0}, as chosen in the settings", code);
        }
        // The sound as the host set it unless the player chose otherwise (and the command line did not).
        if (!_world.Audio.ChosenByHost)
        {
            if (_store.HasKey(VolumeKey)) _world.Audio.Volume = Volume / 100f;
            if (_store.HasKey(MutedKey)) _world.Audio.Muted = Muted;
        }
        if (Fullscreen) _world.Window.SetFullscreen(true);
    }

    public void ChooseLanguage(string code)
    {
        var entry = Array.Find(Languages, l => l.Code == code);
        if (entry.Code is null) throw new ArgumentException($"no language \"{code}\" is offered", nameof(code));
        _store.SetString(LanguageKey, code);
        Save();
        TextLocalizator.ChooseLanguage(entry.Language);
        _world.Log.Info("Language set to {0}", code);
    }

    public void SetVolume(int percent)
    {
        int v = Math.Clamp(percent, 0, 100);
        _store.SetInt(VolumeKey, v);
        Save();
        _world.Audio.Volume = v / 100f;
        _world.Log.Info("Volume set to {0}%", v);
    }

    public void SetMuted(bool muted)
    {
        _store.SetInt(MutedKey, muted ? 1 : 0);
        Save();
        _world.Audio.Muted = muted;
        _world.Log.Info(muted ? "Sound off" : "Sound on");
    }

    public void SetFullscreen(bool fullscreen)
    {
        _store.SetInt(FullscreenKey, fullscreen ? 1 : 0);
        Save();
        _world.Window.SetFullscreen(fullscreen);
        _world.Log.Info(fullscreen ? "Fullscreen on" : "Fullscreen off");
    }

    // Settings change seldom and must outlive a crash: each one is written at once.
    private void Save() => _store.Flush();
}
