namespace Runeway.Game.Hud;

/// <summary>
/// What a text means, as code and labels ask for it. The values are fixed (stored texts name the
/// members by name, and the rarity captions start at 100). Each area of the game has its own
/// block of values, so that adding a meaning to one never renumbers another.
/// </summary>
public enum TextMeaningType
{
    Claim = 0,
    LoseBonus = 1,
    LevelComplited = 2,
    Marvelous = 3,
    Amazing = 4,
    YouAwesome = 5,
    Opened = 6,
    VideoNotReady = 7,
    Continue = 8,
    BestPrize = 9,
    Play = 10,
    Respawn = 11,
    Failure = 12,
    StopCasting = 13,
    Level = 14,

    LableItemRarity_Common = 100,
    LableItemRarity_Rare = 101,
    LableItemRarity_Epic = 102,
    LableItemRarity_Legendary = 103,

    // The level's screens: start, wheel, death, win (200-249).
    NextLevel = 200,
    RestartingIn = 201,
    RespawnForVideo = 202,
    LevelCleared = 203,
    GemsThisLevel = 204,
    GemsTimesForVideo = 205,
    KeysCallTheChest = 206,
    TryAgain = 207,
    WatchingTheVideo = 208,

    // The introduction and the lessons (250-299).
    HowToPlay = 250,
    GotIt = 251,
    IntroductionText = 252,
    AttackLesson = 253,
    ShieldLesson = 254,
    TransformationLesson = 255,
    CastHint = 256,
    SpellAttack = 257,
    SpellShield = 258,
    SpellTransformation = 259,
    NewSpell = 260,

    // Magics on the start card and in the shop (300-349).
    MagicYoursCastWithIt = 300,
    MagicYours = 301,
    MagicVideosWatched = 302,
    MagicPrice = 303,
    Select = 304,
    Selected = 305,
    BuyFor = 306,
    WatchAVideo = 307,
    Watching = 308,
    UnknownSpell = 309,

    // The idle screen and the shop (700-749).
    Shop = 700,
    Back = 701,

    // The screens after a win: the bonus multiplier, the chest, the prize (600-699).
    NextPrize = 600,
    BonusChest = 601,
    OpenChestWithKey = 602,
    KeysBackForVideo = 603,
    Skip = 604,
    PrizeForYou = 605,
    ClaimForVideo = 606,
    PrizeIsYours = 607,
    PrizeGems = 608,
    PrizeRarity = 609,

    // Captions of the keys beside the controls (500-549).
    KeySpace = 500,
    KeyHoldToCircle = 501,
    KeyRightStick = 502,

    // The pause and the settings (750-799).
    Paused = 750,
    Resume = 751,
    Settings = 752,
    SettingsLanguage = 753,
    SettingsSound = 754,
    SettingsVolume = 755,
    SettingsFullscreen = 756,
    SettingOn = 757,
    SettingOff = 758,
    ResetProgress = 759,
    ResetQuestion = 760,
    ResetWarning = 761,
    ResetConfirm = 762,
    Cancel = 763,
    SettingsBack = 764,
    LanguageEnglish = 765,
    LanguageRussian = 766,
    LanguageGerman = 767,
    LanguageSpanish = 768,
    LanguageFrench = 769,
}
