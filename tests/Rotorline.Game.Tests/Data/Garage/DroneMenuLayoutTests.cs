using Rotorline.Engine;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Game.Tests.Garage;

/// <summary>
/// The main menu's column and the drone menus laid out on screens of other shapes than 16:9: a 4:3 window has fewer canvas units across
/// (1663), a wide, low one fewer down (935 at 2560x1080). Nothing a player reads or presses may lie under
/// something else, nor off the screen.
/// </summary>
public class DroneMenuLayoutTests
{
    public static TheoryData<int, int> Screens() => new() { { 1280, 720 }, { 960, 540 }, { 800, 600 }, { 1024, 768 }, { 2560, 1080 } };

    private static GarageWorld World(TestHost t, int width, int height)
    {
        t.Backend.Width = width;
        t.Backend.Height = height;
        return new GarageWorld(t);
    }

    private static UiRect Rect(GarageWorld w, string path)
    {
        var found = w.Find(path);
        Assert.True(found != null, "no " + path);
        return RectTransform.Of(found!).ScreenRect;
    }

    private static bool Overlap(UiRect a, UiRect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static void Apart(GarageWorld w, string menu, params string[] parts)
    {
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(Overlap(Rect(w, menu + "/" + parts[i]), Rect(w, menu + "/" + parts[j])), $"{parts[i]} lies over {parts[j]}");
    }

    private static void OnScreen(GarageWorld w, string path, int width, int height)
    {
        var r = Rect(w, path);
        Assert.True(r.X >= 0f && r.Y >= 0f && r.XMax <= width && r.YMax <= height, $"{path} runs off the screen: {r}");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheSelectionMenu_KeepsItsPartsApart_AndOnTheScreen(int width, int height)
    {
        using var t = new TestHost();
        var w = World(t, width, height);
        w.OpenMenu();
        const string Menu = UIDroneSelectMenu.MenuName;
        Apart(w, Menu, "Back", "Title", "Purse", "Stats", "Offer", "Strip", "Prev", "Next");
        foreach (var part in new[] { "Back", "Title", "Purse", "Stats", "Offer", "Strip" }) OnScreen(w, Menu + "/" + part, width, height);
        // Where the screen is wide enough the title keeps the middle.
        if (width * 9 >= height * 16) Assert.Equal(width / 2f, Rect(w, Menu + "/Title").Center.X, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheMainMenusColumn_KeepsItsTitleAndButtonsApart_AndOnTheScreen(int width, int height)
    {
        using var t = new TestHost();
        var w = World(t, width, height);
        var main = w.MainMenuObject();
        Assert.True(t.Host.RunUntil(() => main.GetComponent<UIAnimator>()!.IsInteractable, 3f));
        // (The title's box is wider and taller than its letters: only the buttons are checked against it.)
        Apart(w, "UI_MainMenu/Column", "Tagline", "Buttons/Play", "Buttons/Modes", "Buttons/Drones", "Buttons/Versus", "Buttons/Settings", "Buttons/Quit");
        Apart(w, "UI_MainMenu/Column", "Title", "Buttons/Play");
        foreach (var part in new[] { "Tagline", "Buttons/Play", "Buttons/Quit" }) OnScreen(w, "UI_MainMenu/Column/" + part, width, height);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheFirstOpeningsHint_LiesClearOfThePurse(int width, int height)
    {
        using var t = new TestHost();
        var w = World(t, width, height);
        w.OpenMenu(hint: true);
        t.Host.RunSeconds(1f);
        var hint = Rect(w, "UI_TutorialCustomizeDrone/Panel/Card");
        Assert.False(Overlap(hint, Rect(w, UIDroneSelectMenu.MenuName + "/Purse")), "the hint lies over the purse");
        Assert.False(Overlap(hint, Rect(w, UIDroneSelectMenu.MenuName + "/Offer/Customize")), "the hint lies over Customize");
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void TheCustomizationMenu_KeepsItsPartsApart_AndOnTheScreen(int width, int height)
    {
        using var t = new TestHost();
        var w = World(t, width, height);
        w.OpenCustomize();
        const string Menu = UIDroneCustomizeMenu.MenuName;
        Apart(w, Menu, "Back", "Title", "Purse", "Editor", "Offer");
        foreach (var part in new[] { "Back", "Title", "Purse", "Editor", "Offer" }) OnScreen(w, Menu + "/" + part, width, height);
    }
}

public class KeepClearTests
{
    // A 660 title between Back's 319 and the purse's 584 (gaps included).
    [Theory]
    [InlineData(1920f, 0f, 1f)]        // 16:9: in the middle
    [InlineData(2217f, 0f, 1f)]        // wide: in the middle
    [InlineData(1663f, -82.5f, 1f)]    // 4:3: moved left, clear of the purse
    [InlineData(1500f, -132.5f, 0.9045f)] // narrower still: the gap is 597, so it shrinks into it
    [InlineData(1000f, -132.5f, 0.25f)] // hopeless: as small as it goes
    public void ATitleStaysInTheMiddle_MovesOver_OrShrinks(float canvas, float x, float scale)
    {
        var (gotX, gotScale) = UIKeepClear.Fit(canvas, 660f, 319f, 584f);
        Assert.Equal(x, gotX, 2);
        Assert.Equal(scale, gotScale, 3);
    }
}
