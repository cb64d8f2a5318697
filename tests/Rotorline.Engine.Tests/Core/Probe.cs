/*
 * Turns the hooks of a component into text entries, so that a test can compare their order, even
 * across several objects, with one list assert. FixedUpdate is not recorded.
 */
using Rotorline.Engine;

namespace Rotorline.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal, as "name:Hook".</summary>
internal sealed class Probe : Component
{
    public List<string>? Journal;
    public string Label = "probe";

    /// <summary>
    /// Without a journal the entry is dropped, so a probe may run hooks before a test has set it
    /// up.
    /// </summary>
    private void Note(string hook) => Journal?.Add(Label + ":" + hook);

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void OnDisable() => Note("OnDisable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDestroy() => Note("OnDestroy");
    protected override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected override void OnApplicationQuit() => Note("Quit");
}
