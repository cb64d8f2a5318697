using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// What a drone's nameplate may say: up to <see cref="MaxLength"/> letters, digits and the marks '-', '_' and '.',
/// the characters the nameplate's font draws. Anything else a player types (spaces among them) is dropped.
/// </summary>
public static class DroneNameplate
{
    public const int MaxLength = 12;

    public static bool IsAllowed(char c) => c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '-' or '_' or '.';

    /// <summary><paramref name="text"/> with every character a nameplate cannot carry removed, cut to <see cref="MaxLength"/>.</summary>
    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int keep = 0;
        foreach (char c in text)
            if (IsAllowed(c)) keep++;
        if (keep == text.Length && keep <= MaxLength) return text;
        return string.Create(Math.Min(keep, MaxLength), text, static (span, s) =>
        {
            int n = 0;
            foreach (char c in s)
            {
                if (n == span.Length) break;
                if (IsAllowed(c)) span[n++] = c;
            }
        });
    }
}

/// <summary>
/// The nameplate tab's text field: shown, it holds the viewed drone's saved name and announces it; when the
/// player finishes editing (Enter, or a press elsewhere) it announces what was typed.
/// </summary>
public sealed class UINameplateEnterMenu : Component
{
    public static event Action<string>? textEntered;

    public InputField? nameInputField;

    protected override void OnEnable()
    {
        if (nameInputField != null)
        {
            // The saved name goes in as it is, even one longer than a player may now type (a save from before
            // the limit): the field shows it whole and it costs nothing until it is edited.
            var saved = GameDataManager.Instance.GetDroneCustomizationData(CurrentGame.currViewingDrone)?.namePlateData?._nameText ?? "";
            int limit = nameInputField.CharacterLimit;
            nameInputField.CharacterLimit = 0;
            nameInputField.SetTextWithoutNotify(saved);
            nameInputField.CharacterLimit = limit;
            nameInputField.CaretPosition = saved.Length;
        }
        textEntered?.Invoke(nameInputField?.Value ?? "");
    }

    /// <summary>Bound to the end of editing.</summary>
    public void OnTextEnterEnd() => textEntered?.Invoke(nameInputField?.Value ?? "");

    /// <summary>Bound to the field's end-of-editing event, which passes the text.</summary>
    public void OnTextEnterEnd(string _) => OnTextEnterEnd();
}
