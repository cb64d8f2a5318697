using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>A strip on the main menu that says where and why progress cannot be saved, while that lasts.</summary>
public sealed class UISaveNotice : Component
{
    public GameObject? panel;
    public Text? text;

    protected override void OnEnable()
    {
        SaveProblems.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => SaveProblems.Changed -= Refresh;

    private void Refresh()
    {
        string? notice = SaveProblems.Notice;
        if (text != null && notice != null) text.Value = notice;
        panel?.SetActive(notice != null);
    }
}
