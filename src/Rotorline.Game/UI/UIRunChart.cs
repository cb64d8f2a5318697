using System.Globalization;
using System.Numerics;
using Rotorline.Engine;
using Rotorline.Engine.UI;

namespace Rotorline.Game;

/// <summary>
/// The run chart of the results screen: the picture of <see cref="RunChart"/> in its plot, and over it the
/// speed scale, the start and the finish, and at each gate the split against the best ("−1.2" green, "+0.8"
/// red; the run's clock there when the level has no best yet). The legend names both runs with their times,
/// and says when this one is the new best.
/// </summary>
public sealed class UIRunChart : Component
{
    /// <summary>The plot's size in canvas units, and the pixels it is painted at when its rectangle is not on a screen yet.</summary>
    public static readonly Vector2 PlotSize = new(776f, 232f);

    public RawImage? Plot;
    public Text? RunLegend;
    public Text? BestLegend;
    public GameObject? BestKey;
    public GameObject? NewBest;
    public Text? StartLabel;
    public Text? FinishLabel;
    public List<Text> SpeedLabels = new();
    public List<Text> SplitLabels = new();

    private RunChart? _chart;
    private UiTexture? _texture;
    private RunTrace? _run, _best;
    private bool _newBest, _endless;
    private int _resizedFrames;

    /// <summary>
    /// The pictures and their textures, one per painted width, kept for the whole game: a texture handed to the
    /// screen stays on the graphics card until the game closes, so the widths are rounded to steps and each is made
    /// once, however often the screen opens or the window is resized.
    /// </summary>
    private static readonly Dictionary<int, (RunChart Chart, UiTexture Texture)> s_pictures = new();

    /// <summary>The steps, in pixels, a painted width is rounded up to.</summary>
    public const int WidthStep = 32;

    /// <summary>Frames a resized window holds its new size before the chart is painted again to fit it.</summary>
    public const int RepaintAfterFrames = 8;

    /// <summary>The picture last painted (for tests and the gallery).</summary>
    public RunChart? Chart => _chart;

    /// <summary>The right end's label when neither run reached the finish (an endless run, a run lost with no best yet).</summary>
    public const string EndText = "END";
    public const string FinishText = "FINISH";

    public void Show(RunTrace run, RunTrace? best, bool newBest, bool endless = false)
    {
        _run = run;
        _best = best;
        _newBest = newBest;
        _endless = endless;
        _resizedFrames = 0;
        int width = PixelWidth();
        if (!s_pictures.TryGetValue(width, out var picture))
        {
            var chart = new RunChart(width, (int)MathF.Round(width * PlotSize.Y / PlotSize.X));
            picture = (chart, UiTexture.FromPixels("RunChart", chart.Width, chart.Height, chart.Pixels));
            s_pictures[width] = picture;
        }
        _chart = picture.Chart;
        _texture = picture.Texture;
        _chart.Paint(run, best);
        _texture.MarkChanged();
        if (Plot != null) Plot.Texture = _texture;

        // An endless run has no finish: its legend gives the time it lasted.
        if (RunLegend != null) RunLegend.Value = "THIS RUN  " + (run.Finished || endless ? Seconds(run.Time) : "not finished");
        if (FinishLabel != null)
        {
            bool finish = !endless && (run.Finished || best is { Finished: true });
            FinishLabel.Value = finish ? FinishText : EndText;
            FinishLabel.Color = finish ? RunChart.FinishColour : Color.White.WithAlpha(0.6f);
        }
        BestKey?.SetActive(best != null);
        if (BestLegend != null) BestLegend.Value = best != null ? "BEST  " + Seconds(best.Time) : "";
        NewBest?.SetActive(newBest);
        PlaceScale();
        PlaceSplits(run, best);
    }

    /// <summary>Paints the chart again at the plot's new size once a resized window has settled.</summary>
    protected override void Update()
    {
        if (_run == null || _chart == null) return;
        if (PixelWidth() == _chart.Width)
        {
            _resizedFrames = 0;
            return;
        }
        if (++_resizedFrames >= RepaintAfterFrames) Show(_run, _best, _newBest, _endless);
    }

    /// <summary>The plot's width on screen in pixels, rounded up to a step (its canvas width while it is on no screen).</summary>
    private int PixelWidth()
    {
        float w = Plot != null ? Plot.RectTransform.ScreenRect.Width : 0f;
        if (!(w >= 64f)) w = PlotSize.X;
        int steps = (int)MathF.Ceiling(MathF.Min(w, 2048f) / WidthStep);
        return steps * WidthStep;
    }

    private static string Seconds(float s) => s.ToString("F2", CultureInfo.InvariantCulture) + " s";

    /// <summary>A point of the picture in the plot's own units, from its top left corner.</summary>
    private Vector2 ToPlot(Vector2 pixel)
    {
        var size = Plot != null ? Plot.RectTransform.Rect.Size : PlotSize;
        if (_chart == null) return Vector2.Zero;
        return new Vector2(pixel.X / _chart.Width * size.X, -pixel.Y / _chart.Height * size.Y);
    }

    private void PlaceScale()
    {
        if (_chart == null) return;
        for (int i = 0; i < SpeedLabels.Count; i++)
        {
            float speed = (i + 1) * _chart.SpeedStep;
            var label = SpeedLabels[i];
            bool shown = speed <= _chart.MaxSpeed;
            label.GameObject.SetActive(shown);
            if (!shown) continue;
            label.Value = ((int)speed).ToString(CultureInfo.InvariantCulture);
            Place(label, new Vector2(-36f, ToPlot(_chart.ToPixel(0f, speed)).Y));
        }
        if (StartLabel != null) Place(StartLabel, new Vector2(ToPlot(_chart.ToPixel(0f, 0f)).X, -PlotHeight - 18f));
        if (FinishLabel != null) Place(FinishLabel, new Vector2(ToPlot(_chart.ToPixel(_chart.MaxDistance, 0f)).X - 20f, -PlotHeight - 18f));
    }

    private float PlotHeight => Plot != null ? Plot.RectTransform.Rect.Size.Y : PlotSize.Y;

    private void PlaceSplits(RunTrace run, RunTrace? best)
    {
        var splits = run.Splits;
        for (int i = 0; i < SplitLabels.Count; i++)
        {
            var label = SplitLabels[i];
            bool shown = _chart != null && i < splits.Length;
            label.GameObject.SetActive(shown);
            if (!shown) continue;
            float x = ToPlot(_chart!.ToPixel(RunChart.DistanceAt(run, splits[i]), 0f)).X;
            if (best != null && i < best.Splits.Length)
            {
                float behind = MathF.Round((splits[i] - best.Splits[i]) * 10f) / 10f;
                label.Value = behind < 0f ? UISplitTime.Minus + (-behind).ToString("F1", CultureInfo.InvariantCulture)
                    : behind > 0f ? "+" + behind.ToString("F1", CultureInfo.InvariantCulture) : "0.0";
                label.Color = behind < 0f ? UISplitTime.Ahead : behind > 0f ? UISplitTime.Behind : UISplitTime.Even;
            }
            else
            {
                label.Value = splits[i].ToString("F1", CultureInfo.InvariantCulture) + " s";
                label.Color = RunChart.GateColour;
            }
            // Kept inside the plot: a split at the very end sits left of its line.
            float half = label.RectTransform.Rect.Size.X * 0.5f;
            Place(label, new Vector2(Math.Clamp(x, half, (Plot?.RectTransform.Rect.Size.X ?? PlotSize.X) - half), -16f));
        }
    }

    private static void Place(Text label, Vector2 at)
    {
        var holder = label.Transform.Parent?.GameObject.GetComponent<RectTransform>() ?? label.RectTransform;
        holder.AnchoredPosition = at;
    }
}
