using Runeway.Engine.Core;

namespace Runeway.Game.GameFlow;

/// <summary>
/// Shows a one-time introduction until the player has seen it: its object is shown while the
/// holder is enabled and "EduComp" is not 1; once it has been on screen, hiding the holder (or
/// <see cref="CompliteEducation"/>) stores it as seen.
/// </summary>
public class EducationChecker : Component
{
    public const string _educationComplitedKey = "EduComp";

    internal GameObject? _educationGO;

    // The holder is switched off once while the scene sets up its screens, before anything is drawn:
    // that must not count as having seen the introduction.
    private bool _wasOnScreen;

    public GameObject? EducationObject => _educationGO;

    public static bool IsEducationComplited(World world) => world.Prefs.GetInt(_educationComplitedKey) == 1;

    protected override void OnEnable()
    {
        _educationGO?.SetActive(false);
        var prefs = World.Prefs;
        if (!prefs.HasKey(_educationComplitedKey))
        {
            prefs.SetInt(_educationComplitedKey, 0);
            prefs.Flush();
        }
        if (prefs.GetInt(_educationComplitedKey) != 1) _educationGO?.SetActive(true);
    }

    protected override void LateUpdate()
    {
        if (_educationGO is { ActiveSelf: true }) _wasOnScreen = true;
    }

    protected override void OnDisable()
    {
        if (_wasOnScreen) CompliteEducation();
        else _educationGO?.SetActive(false);
    }

    /// <summary>The introduction has been seen: stored, and hidden.</summary>
    public void CompliteEducation()
    {
        _wasOnScreen = true;
        World.Prefs.SetInt(_educationComplitedKey, 1);
        World.Prefs.Flush();
        _educationGO?.SetActive(false);
    }
}
