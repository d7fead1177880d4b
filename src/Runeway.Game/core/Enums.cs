/*
 * Names the game's kinds and states by explicit number, so an unset field reads as the member at
 * 0.
 */
namespace Runeway.Game.Core;

public enum SpellType { None = 0, Transformation = 1, Shield = 2, Attack = 3 }

/// <summary>
/// GameSounds plays music on entering Moving, Casting or FinalFight, stops it on Dead or Win, and
/// leaves it alone on None and Idle.
/// </summary>
public enum PlayerStateKeys { None = 0, Idle = 1, Moving = 2, Casting = 3, FinalFight = 4, Dead = 5, Win = 6 }

public enum ItemRarity { Common = 0, Rare = 1, Epic = 2, Legendary = 3 }

public enum PurchaseType { None = 0, Item = 1 }

public enum PrizeType { Curency = 0, Item = 1 }

public enum AddVideoType { Casual = 0, Reward = 1 }

public enum SuperObstacle { None = 0, Laser = 1, DamageField = 2 }

public enum SpellTypeLearnStatus { NotLearned = 0, Learning = 1, Learned = 2 }
