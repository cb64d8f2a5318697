using System.Numerics;
using Rotorline.Engine.UI;
using Xunit;

namespace Rotorline.Engine.Tests.UI;

/// <summary>
/// A text field fed from the devices' state, as the desktop feeds it: key presses and typed characters must be
/// applied in the order the player gave them, however many of them land in one frame (a slow frame gathers a
/// quick typist's whole word).
/// </summary>
public sealed class TypingOrderTests
{
    // One character a step: '<' Backspace, '>' Delete, '[' Left, ']' Right, '{' Home, '}' End tapped (down and up
    // within the frame); '~' Backspace repeated by the keyboard while held; '|' the end of a frame; the rest typed.
    // A "desktop" row reports each press with its place among the characters and sets the keys' levels on their
    // own, spread one change a frame over the frames that follow, as the desktop's latches hand them on.
    public static TheoryData<string, string, bool, string> Cases => new()
    {
        { "backspaces, then letters", "<<<Ace_9", false, "RooAce_9" },
        { "letters, then backspaces", "Ace_9<<<", false, "RookieAc" },
        { "arrows between letters", "[[X]Y<", false, "RookXie" },
        { "home, delete, end", "{>>Z}!", false, "Zokie!" },
        { "held backspace repeating, then letters", "<~~Ace", false, "RooAce" },
        { "over several frames", "<<|Ace|<|_9", false, "RookAc_9" },
        { "the desktop: backspaces, then letters", "<<<Ace_9", true, "RooAce_9" },
        { "the desktop: letters between presses", "A<B[[C", true, "RookiCeB" },
        { "the desktop: a repeat with the letters", "<~Ace", true, "RookAce" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void KeysAndCharactersAreAppliedInTheOrderTyped(string name, string steps, bool desktop, string expected)
    {
        _ = name;
        using var ui = new UiFixture();
        var feed = new InputSystemUiSource(ui.Host.Input);
        ui.Ui.InputSource = feed;
        ui.Ui.TextInput = feed;
        var canvas = UiFactory.CreateCanvas("Canvas");
        var field = UiFactory.CreateInputField(canvas.Transform, "Name", "name", Vector2.Zero, new Vector2(500, 500), new Vector2(400, 60));
        field.Value = "Rookie";
        field.ActivateInputField();
        ui.Test.Frames(1);
        Assert.Equal(6, field.CaretPosition);

        var pending = ui.Host.Input.Pending;
        var levels = new Queue<(Key Key, bool Held)>(); // the desktop's key levels, one change a frame
        foreach (char step in steps)
        {
            if (step == '|')
            {
                Frame();
                continue;
            }
            Key key = KeyOf(step);
            if (key == Key.None)
            {
                pending.Type(step);
            }
            else if (step == '~')
            {
                pending.PressKey(key);
            }
            else if (desktop)
            {
                pending.PressKey(key);
                levels.Enqueue((key, true));
                levels.Enqueue((key, false));
            }
            else
            {
                pending.SetKey(key, true);
                pending.SetKey(key, false);
            }
        }
        Frame();
        while (levels.Count > 0) Frame();
        ui.Test.Frames(2);

        Assert.Equal(expected, field.Value);
        Assert.True(field.IsFocused);

        void Frame()
        {
            if (levels.TryDequeue(out var level)) pending.SetKeyHeld(level.Key, level.Held);
            ui.Test.Frames(1);
        }
    }

    [Fact]
    public void AKeyHeldOverFramesEditsOnce_AndTheStrokesAreClearedOnceRead()
    {
        using var ui = new UiFixture();
        var input = ui.Host.Input;
        input.Pending.Type('a');
        input.Pending.SetKey(Key.Backspace, true);
        input.Pending.SetKey(Key.Backspace, true); // still held: no second press
        input.Pending.Type('b');
        input.Pending.SetKeyHeld(Key.Delete, true); // a level alone is no press
        ui.Test.Frames(1);
        Assert.Equal([TypedInput.Char('a'), TypedInput.Press(Key.Backspace), TypedInput.Char('b')], input.TypedStrokes.ToArray());
        Assert.Equal("ab", input.TypedText);
        Assert.True(input.GetKeyDown(Key.Backspace));

        ui.Test.Frames(1); // held on: nothing new
        Assert.Equal(0, input.TypedStrokes.Length);
        Assert.True(input.GetKey(Key.Backspace));
    }

    private static Key KeyOf(char step) => step switch
    {
        '<' or '~' => Key.Backspace,
        '>' => Key.Delete,
        '[' => Key.LeftArrow,
        ']' => Key.RightArrow,
        '{' => Key.Home,
        '}' => Key.End,
        _ => Key.None,
    };
}
