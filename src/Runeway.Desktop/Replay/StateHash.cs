using Runeway.Engine.Core;
using Runeway.Game.Economy;
using Runeway.Game.GameFlow;

namespace Runeway.Desktop.Replay;

/// <summary>
/// A hash of the game state that matters, for a recording's checkpoints: the game time, the random
/// state, the object count, every live object's name, whether it is shown, where it stands (to a
/// thousandth of a unit) and its hit points; the player's state, the level, the gems and the keys.
/// Two runs that hash alike at every checkpoint played alike. Walks the objects without allocating.
/// </summary>
internal static class StateHash
{
    private const ulong Start = 14695981039346656037UL, Prime = 1099511628211UL;

    public static ulong Of(World world)
    {
        ulong h = Start;
        Mix(ref h, BitConverter.DoubleToUInt64Bits(world.Time.Time));
        Mix(ref h, world.Random.State);
        var objects = world.Objects;
        Mix(ref h, (ulong)objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.IsAlive) continue;
            foreach (char c in o.Name) Mix(ref h, c);
            Mix(ref h, o.ActiveInHierarchy ? 1UL : 0UL);
            var p = o.Transform.Position;
            Mix(ref h, Rounded(p.X));
            Mix(ref h, Rounded(p.Y));
            Mix(ref h, Rounded(p.Z));
            if (o.GetComponent<HealthContainer>() is { } health) Mix(ref h, (ulong)health.HP);
        }
        if (world.FindFirst<PlayerStateManager>() is { } player) Mix(ref h, (ulong)player.CurentState);
        Mix(ref h, (ulong)LevelManager.GetCurentLevelID());
        Mix(ref h, (ulong)CurencyManager.PotencialCurency);
        Mix(ref h, (ulong)CurencyManager.CurentCurency);
        Mix(ref h, (ulong)KeyManager.KeysLeft);
        return h;
    }

    private static ulong Rounded(float v) => float.IsFinite(v) ? (ulong)(long)MathF.Round(v * 1000f) : BitConverter.SingleToUInt32Bits(v);

    private static void Mix(ref ulong h, ulong v)
    {
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (v & 0xff)) * Prime;
            v >>= 8;
        }
    }
}
