using Runeway.Engine.Core;
using Runeway.Game.Core;

namespace Runeway.Game.GameFlow;

/// <summary>Base of the player state machine's failures; hit-point holders drop these silently.</summary>
public class WrongStateException : Exception
{
    public readonly PlayerStateKeys wantedKey;

    public WrongStateException(PlayerStateKeys wantedKey, string message, Exception? inner = null)
        : base(message, inner) => this.wantedKey = wantedKey;
}

/// <summary>A state was asked to hand over to a state it does not list.</summary>
public class WrongNextStateKeyException : WrongStateException
{
    public readonly PlayerStateKeys rootKey;

    public WrongNextStateKeyException(PlayerStateKeys wantedKey, PlayerStateKeys rootKey)
        : base(wantedKey, $"{wantedKey} cannot follow {rootKey}")
    {
        this.rootKey = rootKey;
        World.Current.Log.Error("You Tryed to Access {0} from {1}, that is not possible", wantedKey, rootKey);
    }
}

/// <summary>
/// Reports a failure while entering a state. Making one logs it; the caller then rethrows the
/// original failure unchanged (see <see cref="PlayerBaseState.EnterState"/>).
/// </summary>
public class WrongEnterPlayerStateException : WrongStateException
{
    public WrongEnterPlayerStateException(PlayerStateKeys wantedKey, Exception failure)
        : base(wantedKey, $"Entering {wantedKey} failed: {failure.Message}", failure)
    {
        World.Current.Log.Error("while enterring {0} accured Exception: {1}", wantedKey, failure.Message);
    }
}
