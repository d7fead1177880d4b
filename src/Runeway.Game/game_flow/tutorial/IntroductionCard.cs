using System.Numerics;
using Runeway.Engine.Core;
using Runeway.Engine.UI;
using Runeway.Game.Core;
using Runeway.Game.Hud;

namespace Runeway.Game.GameFlow;

/// <summary>
/// The one-time introduction on the idle screen: how a level is played, above the start card,
/// until the player has seen it once (<see cref="EducationChecker"/>).
/// </summary>
internal static class IntroductionCard
{
    public const string Name = "Introduction";
    public static readonly Vector2 CardSize = new(640f, 350f);

    public const string Title = "How to play";
    public const string Text =
        "Run along the track. At every part you stop: choose a spell, circle your finger on the wheel to charge it and lift it to cast. Clear the way, then keep moving.";

    /// <summary>The control that closes the introduction, by its object name.</summary>
    public const string ButtonName = "IntroductionButton";

    /// <summary>Adds the introduction to the idle screen; its holder is hidden and shown with that screen.</summary>
    public static EducationChecker Create(Canvas idleScreen)
    {
        var holder = UiBuilder.CreateElement(idleScreen, Name, CardSize, Vector2.Zero);
        var card = UiBuilder.CreateImage(holder, "IntroductionCard", CardSize, ScreenStyle.Card,
            RoundedSprite.Get((int)CardSize.X, (int)CardSize.Y, (int)ScreenStyle.CardRadius));
        card.RectTransform.SetAnchor(new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), CardSize);
        UI_DefaultWordLoader.On(ScreenStyle.Caption(card, "IntroductionTitle", Title, 118f, 46f, ScreenStyle.Accent), TextMeaningType.HowToPlay);
        var body = ScreenStyle.Caption(card, "IntroductionText", Text, 10f, 28f, ScreenStyle.Text, CardSize.X - 60f);
        UI_DefaultWordLoader.On(body, TextMeaningType.IntroductionText);
        body.RectTransform.SizeDelta = new Vector2(CardSize.X - 60f, 150f);
        EducationChecker? checker = null;
        var gotIt = ScreenStyle.MainButton(card, ButtonName, "Got it", -118f, ScreenStyle.Calm, () => checker?.CompliteEducation(),
            new Vector2(260f, 76f), 34f);
        UI_DefaultWordLoader.On(ScreenStyle.LabelOf(gotIt), TextMeaningType.GotIt);
        checker = holder.GameObject.AddComponent<EducationChecker>(e => e._educationGO = card.GameObject);
        return checker;
    }
}
