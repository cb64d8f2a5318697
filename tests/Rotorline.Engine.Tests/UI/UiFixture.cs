using System.Numerics;
using Rotorline.Engine.UI;

namespace Rotorline.Engine.Tests.UI;

/// <summary>A headless host with a screen of the given size (1920x1080 by default: one canvas unit is one pixel).</summary>
public sealed class UiFixture : IDisposable
{
    public UiFixture(int width = 1920, int height = 1080)
    {
        Test = new TestHost();
        Test.Backend.Width = width;
        Test.Backend.Height = height;
        Test.Frames(1);
    }

    public TestHost Test { get; }
    public GameHost Host => Test.Host;
    public UiSystem Ui => Test.Host.UI;
    public EventSystem Events => Test.Host.UI.Events;

    /// <summary>Canvas point (y up) to screen pixels (y down) on a 1:1 canvas.</summary>
    public Vector2 Screen(float x, float y) => new(x, Test.Backend.Height - y);

    public void Click(Vector2 screen)
    {
        Events.InjectClick(screen);
        Events.Process();
    }

    /// <summary>An image at a canvas rectangle (bottom-left x, y; size) under a parent.</summary>
    public static Image Box(Transform parent, string name, float x, float y, float w, float h)
    {
        var rt = UiFactory.CreateRect(name, parent, Vector2.Zero, Vector2.Zero, new Vector2(w, h));
        rt.Pivot = Vector2.Zero;
        rt.AnchoredPosition = new Vector2(x, y);
        return rt.GameObject.AddComponent<Image>();
    }

    public void Dispose() => Test.Dispose();
}

/// <summary>Writes down every pointer event it receives, with its object's name.</summary>
public sealed class EventRecorder : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Log { get; set; } = new();

    public void OnPointerEnter(PointerEventData data) => Log.Add(Name + ":enter");
    public void OnPointerExit(PointerEventData data) => Log.Add(Name + ":exit");
    public void OnPointerDown(PointerEventData data) => Log.Add(Name + ":down");
    public void OnPointerUp(PointerEventData data) => Log.Add(Name + ":up");
    public void OnPointerClick(PointerEventData data) => Log.Add(Name + ":click");
    public void OnBeginDrag(PointerEventData data) => Log.Add(Name + ":begin");
    public void OnDrag(PointerEventData data) => Log.Add(Name + ":drag");
    public void OnEndDrag(PointerEventData data) => Log.Add(Name + ":end");
    public void OnScroll(PointerEventData data) => Log.Add(Name + ":scroll");
}
