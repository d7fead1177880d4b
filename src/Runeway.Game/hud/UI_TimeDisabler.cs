using System.Collections;
using Runeway.Engine.Core;
using Runeway.Engine.Timing;

namespace Runeway.Game.Hud;

/// <summary>
/// Hides its object a fixed time after it is shown: for short notices. Showing it again starts the
/// full wait over (hiding it ends the wait that ran).
/// </summary>
public sealed class UI_TimeDisabler : Component
{
    internal float _disableTime = 1.2f;

    protected override void OnEnable() => StartCoroutine(HideLater());

    private IEnumerator HideLater()
    {
        yield return new WaitForSeconds(_disableTime);
        GameObject.SetActive(false);
    }
}
