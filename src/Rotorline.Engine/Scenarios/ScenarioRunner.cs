using System.Globalization;
using System.Numerics;

namespace Rotorline.Engine;

/// <summary>What a scenario does to the game: the same pointer, key and axis paths a player's devices feed.</summary>
public interface IScenarioActions
{
    /// <summary>The centre of a UI object in window pixels, when it has one on screen.</summary>
    bool TryGetScreenPoint(GameObject target, out Vector2 point);

    /// <summary>A UI object's rectangle in window pixels (top-left origin), when it has one on screen.</summary>
    bool TryGetScreenRect(GameObject target, out UI.UiRect rect);

    /// <summary>Types characters on the keyboard, this frame.</summary>
    void TypeText(string text);

    void MovePointer(Vector2 point);
    void SetPointerButton(bool down);

    /// <summary>False for a key name the input layer does not know.</summary>
    bool IsKnownKey(string key);

    /// <summary>False for an axis name the input layer does not know.</summary>
    bool IsKnownAxis(string axis);

    void SetKey(string key, bool down);

    /// <summary>Holds a virtual axis at a value; null lets go of it.</summary>
    void SetAxis(string axis, float? value);

    void Screenshot(string path);

    /// <summary>Called at the start of every frame: puts the scenario's held keys, pointer and axes back over what the devices said.</summary>
    void Reapply();
}

public enum ScenarioOutcome
{
    Running,
    Passed,
    Failed,

    /// <summary>The scenario names a key or an axis the game does not have: nothing was played.</summary>
    Invalid,
}

/// <summary>
/// Plays a scenario one step at a time, at the start of each frame (after the devices are read, before the
/// UI handles them). When every step has held, or one fails, it says so in the log and asks the game to quit.
/// </summary>
public sealed class ScenarioRunner : IEngineSystem
{
    private readonly Scenario _scenario;
    private readonly IScenarioActions _actions;
    private int _index;
    private int _phase;
    private double _stepStart;
    private Vector2 _point;
    private UI.UiRect _rect;
    private double _dragStart;
    private int _typed;
    private bool _checked;

    public ScenarioRunner(Scenario scenario, IScenarioActions actions)
    {
        _scenario = scenario;
        _actions = actions;
    }

    public ScenarioOutcome Outcome { get; private set; }

    /// <summary>What went wrong, for a failed scenario.</summary>
    public string? Failure { get; private set; }

    /// <summary>0 when every step held, 1 when one failed, 2 for a scenario that cannot be played at all.</summary>
    public int ExitCode => Outcome switch
    {
        ScenarioOutcome.Passed => 0,
        ScenarioOutcome.Invalid => 2,
        _ => 1,
    };

    public void BeginFrame(GameHost host)
    {
        if (Outcome != ScenarioOutcome.Running) return;
        if (!_checked && !CheckNames(host)) return;
        _actions.Reapply();
        // Several instant steps may pass in one frame; anything that touches the devices ends the frame's turn.
        for (int guard = 0; guard < 64 && _index < _scenario.Steps.Count; guard++)
        {
            var step = _scenario.Steps[_index];
            if (_phase == 0)
            {
                _stepStart = host.Time.RealtimeSinceStartup;
                host.Log.Info($"Scenario {_scenario.Name}, {step}");
            }
            var result = Run(host, step);
            if (result == StepResult.Failed) return;
            if (result == StepResult.Waiting) return;
            _index++;
            _phase = 0;
            if (result == StepResult.DoneThisFrame) return;
        }
        if (_index >= _scenario.Steps.Count)
        {
            Outcome = ScenarioOutcome.Passed;
            host.Log.Info($"Scenario {_scenario.Name} passed ({_scenario.Steps.Count} steps)");
            host.Quit();
        }
    }

    public void Shutdown(GameHost host)
    {
        if (Outcome != ScenarioOutcome.Running) return;
        if (_index < _scenario.Steps.Count && _scenario.Steps[_index].Kind == ScenarioStepKind.ExpectQuit)
        {
            Outcome = ScenarioOutcome.Passed;
            host.Log.Info($"Scenario {_scenario.Name} passed ({_scenario.Steps.Count} steps): the game closed as expected");
            return;
        }
        Outcome = ScenarioOutcome.Failed;
        Failure = _index < _scenario.Steps.Count
            ? $"the game quit during {_scenario.Steps[_index]}"
            : "the game quit before the scenario finished";
        host.Log.Error($"Scenario {_scenario.Name} failed: {Failure}");
    }

    /// <summary>
    /// Before the first step: every key and axis the steps name must exist, so that a misspelt name is
    /// refused at once instead of failing (or acting on nothing) minutes into the run.
    /// </summary>
    private bool CheckNames(GameHost host)
    {
        _checked = true;
        foreach (var step in _scenario.Steps)
        {
            string? why = step.Kind switch
            {
                ScenarioStepKind.Press or ScenarioStepKind.Hold when !_actions.IsKnownKey(step.Target) => $"unknown key {Scenario.Quote(step.Target)}",
                ScenarioStepKind.Axis when !_actions.IsKnownAxis(step.Target) => $"unknown axis {Scenario.Quote(step.Target)}",
                _ => null,
            };
            if (why == null) continue;
            Outcome = ScenarioOutcome.Invalid;
            Failure = $"{_scenario.Name}, {step}: {why}";
            host.Log.Error($"Scenario {_scenario.Name} cannot be played: {Failure}");
            host.Quit();
            return false;
        }
        return true;
    }

    private enum StepResult
    {
        Waiting,
        Done,
        DoneThisFrame,
        Failed,
    }

    private StepResult Run(GameHost host, ScenarioStep step)
    {
        double elapsed = host.Time.RealtimeSinceStartup - _stepStart;
        switch (step.Kind)
        {
            case ScenarioStepKind.Wait:
                _phase = 1;
                return elapsed >= step.Seconds - 1e-6 ? StepResult.Done : StepResult.Waiting;

            case ScenarioStepKind.WaitUntilActive:
            {
                _phase = 1;
                var target = host.Scenes.FindObjectAnywhere(step.Target);
                if (target is { ActiveInHierarchy: true }) return StepResult.Done;
                return elapsed > step.Seconds ? Fail(host, step, $"'{step.Target}' was not active within {step.Seconds:0.#} s") : StepResult.Waiting;
            }

            case ScenarioStepKind.Click:
                switch (_phase)
                {
                    case 0:
                    case 1:
                    {
                        _phase = 1;
                        var target = host.Scenes.FindObjectAnywhere(step.Target);
                        if (target is { ActiveInHierarchy: true } && _actions.TryGetScreenPoint(target, out _point))
                        {
                            _actions.MovePointer(_point);
                            _phase = 2;
                            return StepResult.Waiting;
                        }
                        return elapsed > step.Seconds ? Fail(host, step, $"'{step.Target}' was not on screen within {step.Seconds:0.#} s") : StepResult.Waiting;
                    }
                    case 2:
                        _actions.MovePointer(_point);
                        _actions.SetPointerButton(true);
                        _phase = 3;
                        return StepResult.Waiting;
                    default:
                        _actions.MovePointer(_point);
                        _actions.SetPointerButton(false);
                        return StepResult.DoneThisFrame;
                }

            case ScenarioStepKind.Drag:
                return Drag(host, step, elapsed);

            case ScenarioStepKind.Type:
            {
                // A frame of keyboard input holds a few dozen characters; a longer text goes over several frames.
                if (_phase == 0) _typed = 0;
                _phase = 1;
                int n = Math.Min(TypedPerFrame, step.Expected.Length - _typed);
                if (n > 0) _actions.TypeText(step.Expected.Substring(_typed, n));
                _typed += n;
                return _typed >= step.Expected.Length ? StepResult.DoneThisFrame : StepResult.Waiting;
            }

            case ScenarioStepKind.Press:
                if (!_actions.IsKnownKey(step.Target)) return Fail(host, step, $"unknown key '{step.Target}'");
                if (_phase == 0)
                {
                    _actions.SetKey(step.Target, true);
                    _phase = 1;
                    return StepResult.Waiting;
                }
                _actions.SetKey(step.Target, false);
                return StepResult.DoneThisFrame;

            case ScenarioStepKind.Hold:
                if (!_actions.IsKnownKey(step.Target)) return Fail(host, step, $"unknown key '{step.Target}'");
                _actions.SetKey(step.Target, true);
                _phase = 1;
                if (elapsed < step.Seconds) return StepResult.Waiting;
                _actions.SetKey(step.Target, false);
                return StepResult.DoneThisFrame;

            case ScenarioStepKind.Axis:
                _phase = 1;
                if (elapsed < step.Seconds)
                {
                    _actions.SetAxis(step.Target, step.Value);
                    return StepResult.Waiting;
                }
                _actions.SetAxis(step.Target, null);
                return StepResult.DoneThisFrame;

            case ScenarioStepKind.Screenshot:
                _actions.Screenshot(step.Target);
                return StepResult.DoneThisFrame;

            case ScenarioStepKind.UseSave:
                // The launcher has already put the save in place, before the game started.
                return StepResult.Done;

            case ScenarioStepKind.ExpectText:
            {
                _phase = 1;
                var target = host.Scenes.FindObjectAnywhere(step.Target);
                string? shown = target is { ActiveInHierarchy: true } ? ShownText(target) : null;
                if (shown == step.Expected) return StepResult.Done;
                if (elapsed <= step.Seconds) return StepResult.Waiting;
                string why = target is not { ActiveInHierarchy: true } ? $"'{step.Target}' was not active"
                    : shown == null ? $"'{step.Target}' shows no text"
                    : $"'{step.Target}' shows {Scenario.Quote(shown)}, not {Scenario.Quote(step.Expected)}";
                return Fail(host, step, why);
            }

            case ScenarioStepKind.ExpectFocus:
            {
                _phase = 1;
                var target = host.Scenes.FindObjectAnywhere(step.Target);
                var focus = host.UI.Focus;
                var focused = focus.RingShown ? focus.Focused?.GameObject : null;
                if (target != null && ReferenceEquals(focused, target)) return StepResult.Done;
                if (elapsed <= step.Seconds) return StepResult.Waiting;
                string why = focused == null ? "no focus ring was shown" : $"the focus ring was on '{PathOf(focused)}'";
                return Fail(host, step, $"{why}, not on '{step.Target}'");
            }

            case ScenarioStepKind.ExpectQuit:
                _phase = 1;
                return elapsed > step.Seconds ? Fail(host, step, $"the game did not close within {step.Seconds:0.#} s") : StepResult.Waiting;

            case ScenarioStepKind.ExpectScene:
                _phase = 1;
                if (host.Scenes.ActiveSceneName == step.Target && !host.Scenes.IsLoading) return StepResult.Done;
                return elapsed > step.Seconds
                    ? Fail(host, step, $"the active scene is '{host.Scenes.ActiveSceneName}', not '{step.Target}'")
                    : StepResult.Waiting;
        }
        return StepResult.Done;
    }

    private const int TypedPerFrame = 32;

    private static string PathOf(GameObject go)
    {
        string path = go.Name;
        for (var t = go.Transform.Parent; t != null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }

    // Find the object, press at the start point, glide to the end point over the step's seconds, let go there.
    private StepResult Drag(GameHost host, ScenarioStep step, double elapsed)
    {
        switch (_phase)
        {
            case 0:
            case 1:
            {
                _phase = 1;
                var target = host.Scenes.FindObjectAnywhere(step.Target);
                if (target is { ActiveInHierarchy: true } && _actions.TryGetScreenRect(target, out _rect))
                {
                    _actions.MovePointer(At(step.From));
                    _phase = 2;
                    return StepResult.Waiting;
                }
                return elapsed > Scenario.DefaultTimeout ? Fail(host, step, $"'{step.Target}' was not on screen within {Scenario.DefaultTimeout:0.#} s") : StepResult.Waiting;
            }
            case 2:
                _actions.MovePointer(At(step.From));
                _actions.SetPointerButton(true);
                _dragStart = host.Time.RealtimeSinceStartup;
                _phase = 3;
                return StepResult.Waiting;
            case 3:
            {
                double t = step.Seconds <= 0f ? 1.0 : (host.Time.RealtimeSinceStartup - _dragStart) / step.Seconds;
                float k = (float)Math.Clamp(t, 0.0, 1.0);
                _actions.MovePointer(At(Vector2.Lerp(step.From, step.To, k)));
                if (k >= 1f) _phase = 4;
                return StepResult.Waiting;
            }
            default:
                _actions.MovePointer(At(step.To));
                _actions.SetPointerButton(false);
                return StepResult.DoneThisFrame;
        }
    }

    private Vector2 At(Vector2 fraction) => new(_rect.X + _rect.Width * fraction.X, _rect.Y + _rect.Height * fraction.Y);

    /// <summary>
    /// What an object shows: its UI text, else its 3D label, else a toggle's "on" or "off", else a slider's value,
    /// else a particle system's "playing" or "stopped", else a mesh's colour as "#RRGGBB"; null for anything else.
    /// </summary>
    private static string? ShownText(GameObject target)
    {
        if (target.GetComponent<UI.Text>() is { } text) return text.Value;
        if (target.GetComponent<TextLabel3D>() is { } label) return label.Text;
        if (target.GetComponent<UI.Toggle>() is { } toggle) return toggle.IsOn ? "on" : "off";
        if (target.GetComponent<UI.Slider>() is { } slider) return slider.Value.ToString(CultureInfo.InvariantCulture);
        if (target.GetComponent<ParticleSystem>() is { } particles) return particles.IsPlaying ? "playing" : "stopped";
        if (target.GetComponent<MeshRenderer>() is { } mesh) return $"#{mesh.Color.R8:X2}{mesh.Color.G8:X2}{mesh.Color.B8:X2}";
        return null;
    }

    private StepResult Fail(GameHost host, ScenarioStep step, string why)
    {
        Outcome = ScenarioOutcome.Failed;
        Failure = $"{step}: {why}";
        host.Log.Error($"Scenario {_scenario.Name} failed at {Failure}");
        host.Quit();
        return StepResult.Failed;
    }
}
