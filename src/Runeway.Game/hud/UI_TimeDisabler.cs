using System.Collections;
using Runeway.Engine.Core;
using Runeway.Engine.Timing;

namespace Runeway.Game.Hud;

/// <summary>
/// Hides its object a fixed time after each showing: for short notices. Showing it again starts
/// a new full wait (hiding it ends the old one, as the object's routines stop with it).
/// </summary>
public sealed class UI_TimeDisabler : Component
{
    internal float _disableTime = 1.2f;

    private Coroutine? _waiting;

    public float DisableTime => _disableTime;

    protected override void OnEnable()
    {
        StopCoroutine(_waiting);
        _waiting = StartCoroutine(HideLate());
    }

    private IEnumerator HideLate()
    {
        yield return new WaitForSeconds(_disableTime);
        _waiting = null;
        GameObject.SetActive(false);
    }

    /// <summary>Puts a notice that hides itself after <paramref name="seconds"/> on <paramref name="notice"/>.</summary>
    public static UI_TimeDisabler On(GameObject notice, float seconds) =>
        notice.AddComponent<UI_TimeDisabler>(d => d._disableTime = seconds);
}
