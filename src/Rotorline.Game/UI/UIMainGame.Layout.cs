using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

// Which controls show, on which side of the screen, and the key hints beside them on the desktop.
public sealed partial class UIMainGame
{
    /// <summary>The on-screen controls that change sides for a left-handed player (the stick and the buttons).</summary>
    public List<RectTransform> handMirrored = new();

    /// <summary>Labels naming the keys beside the on-screen controls; shown while the keyboard is what the player uses.</summary>
    public List<GameObject> keyHints = new();

    /// <summary>The key hints of the stick, the flip and the brake: they name the keys the player bound (the brake's
    /// leaves out, on the Controller scheme, a key it shares with the throttle).</summary>
    public Text? steerKeyHint;
    public Text? flipKeyHint;
    public Text? brakeKeyHint;

    private readonly List<(Vector2 Min, Vector2 Max, Vector2 Pivot, Vector2 Position)> _rightHanded = new();
    private PlayerHandType _appliedHand = PlayerHandType.RightHanded;
    private bool _touchInUse;
    private bool _hintsShown = true;

    private void GameManager_onControlChanged(GameControlType type) => InitControlTypeUI();

    /// <summary>A key was bound on the controls page (over the pause menu): the hints follow.</summary>
    public void ControlBindings_changed() => InitControlTypeUI();

    /// <summary>The hand-type selector's answer: the controls change sides.</summary>
    public void UIPlayerHandTypeSelector_onHandTypeSelected(PlayerHandType type) => InitControlTypeUI();

    /// <summary>
    /// The stick shows only on the joystick scheme; the accelerate button never (the drone accelerates by
    /// itself). The controls sit on the side of the player's hand.
    /// </summary>
    public void InitControlTypeUI()
    {
        var manager = GameManager.Instance;
        var type = manager.ControlType;
        AcclerateButtonObj?.SetActive(false);
        TouchJoystickObj?.SetActive(type == GameControlType.Joystick);
        if (steerKeyHint != null) steerKeyHint.Value = ControlBindings.SteerHint();
        if (flipKeyHint != null) flipKeyHint.Value = ControlBindings.KeysHint(ControlAction.Flip);
        if (brakeKeyHint != null) brakeKeyHint.Value = ControlBindings.KeysHint(ControlAction.Brake, throttleScheme: type == GameControlType.Controller);
        ApplyHandType(manager.HandType);
    }

    /// <summary>Right-handed: stick on the left, buttons on the right; left-handed: the mirror image.</summary>
    public void ApplyHandType(PlayerHandType hand)
    {
        if (_rightHanded.Count != handMirrored.Count)
        {
            _rightHanded.Clear();
            foreach (var rt in handMirrored) _rightHanded.Add((rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition));
        }
        bool mirror = hand == PlayerHandType.LeftHanded;
        for (int i = 0; i < handMirrored.Count; i++)
        {
            var rt = handMirrored[i];
            var (min, max, pivot, pos) = _rightHanded[i];
            if (mirror)
            {
                rt.AnchorMin = new Vector2(1f - max.X, min.Y);
                rt.AnchorMax = new Vector2(1f - min.X, max.Y);
                rt.Pivot = new Vector2(1f - pivot.X, pivot.Y);
                rt.AnchoredPosition = new Vector2(-pos.X, pos.Y);
            }
            else
            {
                rt.AnchorMin = min;
                rt.AnchorMax = max;
                rt.Pivot = pivot;
                rt.AnchoredPosition = pos;
            }
        }
        _appliedHand = hand;
    }

    public PlayerHandType AppliedHandType => _appliedHand;

    /// <summary>A finger (the pointer) pressed an on-screen control: the key hints step aside.</summary>
    public void NoteTouchInput() => _touchInUse = true;

    private void Joystick_ValueChanged(Vector2 value)
    {
        if (value != Vector2.Zero) _touchInUse = true;
    }

    /// <summary>Whether the key hints show: the keyboard is the device in use and no finger is on the controls.</summary>
    public bool KeyHintsShown => _hintsShown;

    private void UpdateKeyHints()
    {
        if (_touchInUse && ControlBindings.AnyBoundKeyDown()) _touchInUse = false;
        bool show = !_touchInUse && Input.ActiveDevice == InputDevice.KeyboardMouse;
        if (show == _hintsShown) return;
        _hintsShown = show;
        foreach (var hint in keyHints) hint.SetActive(show);
    }
}
