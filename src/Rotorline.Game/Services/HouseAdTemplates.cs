/*
 * Lays out the two full-screen house advert cards and makes them available by name. Register gives
 * the resource store one builder method per card, and HouseAdNetwork later asks the object pool
 * for a card by that name. Each builder creates a screen root, puts a UIHouseAdCard on it, and
 * stores in that component the parts that have to change while the card is up. The builders set
 * only the starting look and the button wiring; no timing or movement happens here.
 */
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;
using static Rotorline.Game.UiParts;

namespace Rotorline.Game;

/// <summary>The house advert cards, built by code and registered under "UI/" + name; they sit over every screen but the loading cover.</summary>
public static class HouseAdTemplates
{
    /// <summary>
    /// Both cards can share one value because HouseAdNetwork refuses to show an advert while the
    /// other kind is showing.
    /// </summary>
    public const int SortingOrder = 950;

    public static void Register(ResourceStore resources)
    {
        // The methods themselves are passed, so registering builds no card.
        // HouseAdNetwork.OpenCard asks for the same names as string literals, so changing a name
        // constant alone would leave it without a card and nothing would be shown.
        resources.RegisterTemplate("UI/" + HouseAdNetwork.InterstitialName, BuildInterstitial);
        resources.RegisterTemplate("UI/" + HouseAdNetwork.VideoName, BuildVideo);
    }

    /// <summary>One of our modes, big: its icon on a glow at the left, the name and a line about it, a close button at the top right.</summary>
    public static GameObject BuildInterstitial()
    {
        var root = Screen(HouseAdNetwork.InterstitialName, SortingOrder);
        // This must sit on the root: OpenCard looks for it on the pooled object and gives the
        // object back unshown if it is missing.
        var card = root.AddComponent<UIHouseAdCard>();
        card.kind = UIHouseAdCard.Kind.Interstitial;
        var t = root.Transform;
        Backdrop(t, "Backdrop", GameUiTemplates.DeepNavy.WithAlpha(0.97f));
        Picture(t, "Glow", "Circle", GameUiTemplates.Navy, Centre, new Vector2(-470f, 0f), new Vector2(640f, 640f));
        card.Icon = Picture(t, "Icon", "SunnyIcon", Color.White, Centre, new Vector2(-470f, 0f), new Vector2(380f, 380f));

        // The text column is 960 wide around x = 330, so it starts at 330 - 480 = -150, just where
        // the glow ends (-470 + 320).
        Label(t, "Tag", "FROM THE MAKERS OF ROTORLINE", 30f, GameUiTemplates.Sky, Centre, new Vector2(330f, 200f), new Vector2(960f, 50f), TextAnchor.MiddleLeft);
        card.Headline = Label(t, "Headline", "ENDLESS RUN", 104f, Color.White, Centre, new Vector2(330f, 100f), new Vector2(960f, 130f), TextAnchor.MiddleLeft, bold: true);
        card.Body = Label(t, "Body", "", 42f, Color.FromBytes(214, 226, 240), Centre, new Vector2(330f, -40f), new Vector2(960f, 150f), TextAnchor.UpperLeft);
        // Wrapping keeps a long sentence inside the 960-wide box.
        card.Body.HorizontalOverflow = HorizontalWrapMode.Wrap;
        Label(t, "Where", "Pick it from the main menu's PLAY", 36f, GameUiTemplates.Orange, Centre, new Vector2(330f, -190f), new Vector2(960f, 60f), TextAnchor.MiddleLeft, bold: true);

        // The close button appears after 2 s; until then a ring counts down where it will be.
        var corner = Rect(t, "Corner", TopRight, new Vector2(-100f, -100f), new Vector2(120f, 120f)).Transform;
        var ring = Picture(corner, "Ring", "Circle", GameUiTemplates.Navy, Centre, Vector2.Zero, new Vector2(110f, 110f));
        card.CloseCountdownText = Label(ring.Transform, "Seconds", "2", 48f, Color.White, Centre, Vector2.Zero, new Vector2(100f, 100f), bold: true);
        // Close has the same centre and size as the ring, so one can take the other's place
        // without a shift.
        var close = UiFactory.CreateImage(corner, "Close", "Circle", Color.White, Centre, Vector2.Zero, new Vector2(110f, 110f));
        var button = close.GameObject.AddComponent<Button>();
        button.TargetGraphic = close;
        button.OnClick.AddListener(card.CloseButtonPressed);
        close.GameObject.AddComponent<UIButton>();
        Picture(close.Transform, "X", "XMarkIcon", Color.White, Centre, Vector2.Zero, new Vector2(80f, 80f));
        close.GameObject.SetActive(false);
        // The card keeps the object itself, because it starts inactive and has to be switched on
        // later.
        card.CloseButton = close.GameObject;
        return root;
    }

    /// <summary>A night flight across the card while a bar fills over 5 s; Skip at the bottom right.</summary>
    public static GameObject BuildVideo()
    {
        var root = Screen(HouseAdNetwork.VideoName, SortingOrder);
        var card = root.AddComponent<UIHouseAdCard>();
        card.kind = UIHouseAdCard.Kind.Video;
        var t = root.Transform;
        Backdrop(t, "Backdrop", Color.FromBytes(8, 12, 30));
        // The "footage": stars, a moon, a range of hills and a drone crossing them.
        for (int i = 0; i < 24; i++)
        {
            // The remainders scatter the stars without a random source, so every build gives the
            // same sky. For i = 6, x is -900 + 2082 % 1800 = -618 and y is 120 + 786 % 380 = 146.
            float x = -900f + (i * 347f % 1800f);
            float y = 120f + (i * 131f % 380f);
            float s = 6f + i % 3 * 4f;
            Picture(t, "Star", "Circle", Color.White.WithAlpha(0.6f + i % 4 * 0.1f), Centre, new Vector2(x, y), new Vector2(s, s));
        }
        Picture(t, "Moon", "Circle", Color.FromBytes(240, 236, 210), Centre, new Vector2(560f, 300f), new Vector2(150f, 150f));
        for (int i = 0; i < 7; i++)
        {
            // Centres run from -960 to 960 in steps of 320, and each hill is 560 wide, so
            // neighbours overlap by 240 and leave no gap.
            var hill = Picture(t, "Hill", "Circle", i % 2 == 0 ? Color.FromBytes(22, 44, 60) : Color.FromBytes(28, 54, 70), Bottom, new Vector2(-960f + i * 320f, 170f + i % 3 * 40f), new Vector2(560f, 380f + i % 2 * 140f));
            // Lets the circle stretch into an ellipse that fills its box.
            hill.PreserveAspect = false;
        }
        Picture(t, "Ground", "WhiteSquare", Color.FromBytes(16, 34, 44), Bottom, new Vector2(0f, 100f), new Vector2(4000f, 200f));
        // An empty parent for the body and rotors, so moving this one rectangle carries the whole
        // drone.
        var drone = Rect(t, "Drone", Centre, new Vector2(-700f, -20f), new Vector2(200f, 120f));
        Picture(drone.Transform, "Body", "RoundedPanel", GameUiTemplates.Orange, Centre, Vector2.Zero, new Vector2(90f, 50f));
        foreach (var x in new[] { -70f, 70f })
            Picture(drone.Transform, "Rotor", "Circle", GameUiTemplates.Sky.WithAlpha(0.7f), Centre, new Vector2(x, 30f), new Vector2(80f, 24f)).PreserveAspect = false;
        card.Mover = drone;

        Label(t, "Headline", "NIGHT RUN", 96f, Color.White, Top, new Vector2(0f, -120f), new Vector2(1400f, 120f), bold: true);
        Label(t, "Tag", "Watch to the end for your reward", 38f, GameUiTemplates.Sky, Top, new Vector2(0f, -210f), new Vector2(1400f, 60f));
        // Bar and time text share x = -150 and width 1300, ending at 500, clear of Skip, which
        // begins at 580.
        card.ProgressFill = Bar(t, "Progress", Bottom, new Vector2(-150f, 90f), new Vector2(1300f, 36f), Color.FromBytes(30, 40, 70, 230), GameUiTemplates.Mint);
        card.TimeLeftText = Label(t, "TimeLeft", "Reward in 5 s", 34f, Color.White, Bottom, new Vector2(-150f, 150f), new Vector2(1300f, 50f), TextAnchor.MiddleLeft);
        Button(t, "Skip", "SKIP", Bottom, new Vector2(700f, 100f), new Vector2(240f, 96f), Color.FromBytes(236, 92, 92), Color.White, card.SkipButton);
        return root;
    }
}
