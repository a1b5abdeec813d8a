/*
 * Lays out and draws the end-of-map summary each time the base class calls Layout, which is on
 * opening and when the window's size changes. Layout takes the statistics from the game manager,
 * places the two areas side by side or one above the other, then hands each area and its size to
 * DrawNumbers and DrawChart. Both clear their area and build it anew, so no drawn state carries
 * over between calls. Clock writes times for the table and for the end of the chart's time axis.
 */
using System.Globalization;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Ui;
using Stackyard.Game.Core;
using Stackyard.Game.Core.Data;

using Stackyard.Game.Language;

namespace Stackyard.Game.Ui;

/// <summary>
/// The end of the map in a picture: the play time, the items the buildings made by kind, the money earned and
/// spent, the raiders beaten, and a line chart of the steps over play time drawn with the interface's own
/// boxes and lines, all from the "play_stats" record. Its <see cref="Popup"/> holds the game while it shows.
/// </summary>
public sealed class EndScreenPopup : DrawnPopup
{
    /// <summary>
    /// Layout sets the position and size of both areas; with either one unset it draws nothing.
    /// </summary>
    public RectTransform? numbers;
    public RectTransform? chart;

    static readonly Color Ink = new(1f, 1f, 1f, 1f), Dim = new(0.79f, 0.82f, 0.88f, 1f), Gold = new(1f, 0.84f, 0.25f, 1f),
        Axis = new(1f, 1f, 1f, 0.55f), Grid = new(1f, 1f, 1f, 0.12f), Plot = new(0.25f, 0.73f, 0.31f, 1f);

    protected override string OpenedLine() => "[UI] The end of the map in numbers opened.";

    protected override string ClosedLine => "[UI] The end of the map in numbers closed.";

    protected override void Layout()
    {
        var runtime = SceneObject.Runtime;
        // With no game manager or no stored record, a fresh PlayStatsData is shown instead.
        var stats = GameManager.Instance?.dataManager.playStatsData.Value ?? new PlayStatsData();
        if (numbers == null || chart == null) return;
        float width = 1000f - 40f, height = UiBuild.CanvasHeight(runtime.Screen) - 40f;
        // Width is 960 here, so the areas stand side by side when height is below 768.
        bool wide = width > height * 1.25f;
        if (wide)
        {
            // The numbers span x from -450 to -90 and the 510 wide chart from -60 to 450, which
            // leaves 30 between them and 30 at each side.
            float left = 360f;
            numbers.anchoredPosition = new Vector2(-width / 2 + 30 + left / 2, -30);
            numbers.sizeDelta = new Vector2(left, height - 200);
            float chartWidth = width - left - 90;
            chart.anchoredPosition = new Vector2(width / 2 - 30 - chartWidth / 2, -30);
            chart.sizeDelta = new Vector2(chartWidth, height - 200);
        }
        else
        {
            // The 260 is 100 kept above, 110 below and 50 between the areas. At height 960 the
            // numbers get 315 and the chart 385.
            float top = MathF.Min(420f, (height - 260) * 0.45f);
            numbers.anchoredPosition = new Vector2(0, height / 2 - 100 - top / 2);
            numbers.sizeDelta = new Vector2(width - 60, top);
            float chartHeight = height - 260 - top;
            chart.anchoredPosition = new Vector2(0, -height / 2 + 110 + chartHeight / 2);
            chart.sizeDelta = new Vector2(width - 60, chartHeight);
        }
        DrawNumbers(numbers.Transform, numbers.sizeDelta, stats, wide);
        DrawChart(chart.Transform, chart.sizeDelta, stats);
    }

    static void DrawNumbers(Transform at, Vector2 size, PlayStatsData s, bool wide)
    {
        UiBuild.Clear(at);
        float font = wide ? 27f : 32f;
        (string name, string value)[] rows =
        {
            ("Play time", Clock(s.playSeconds)),
            ("Black made", Count(s.blackMade)),
            ("White made", Count(s.whiteMade)),
            ("Diamond made", Count(s.diamondMade)),
            ("Money earned", Count(s.moneyEarned)),
            ("Money spent", Count(s.moneySpent)),
            ("Raiders beaten", Count(s.raidersBeaten)),
        };
        // Rows shrink below 1.6 times the font size when all of them would not fit the area's
        // height.
        float step = MathF.Min(font * 1.6f, size.Y / rows.Length);
        float y = size.Y / 2 - step / 2;
        foreach (var (name, value) in rows)
        {
            UiBuild.Label(at, "Name", name, new Vector2(-size.X * 0.2f, y), new Vector2(size.X * 0.6f, step), font, Dim, TextAlignment.MiddleLeft, bold: false);
            UiBuild.Label(at, "Value", value, new Vector2(size.X * 0.3f, y), new Vector2(size.X * 0.4f, step), font, Ink, TextAlignment.MiddleRight);
            y -= step;
        }
    }

    static void DrawChart(Transform at, Vector2 size, PlayStatsData s)
    {
        UiBuild.Clear(at);
        UiBuild.Box(at, "Back", Vector2.Zero, size, new Color(0f, 0f, 0f, 0.25f), "rounded");
        UiBuild.Label(at, "Caption", Texts.Get(TextKeys.StepsOverPlayTime), new Vector2(0, size.Y / 2 - 24), new Vector2(size.X, 36), 24, Gold);
        // The plot area, with room for the axis labels on the left and below.
        var lo = new Vector2(-size.X / 2 + 70, -size.Y / 2 + 50);
        var hi = new Vector2(size.X / 2 - 24, size.Y / 2 - 50);
        // A step needs both its number and its time, so entries beyond the shorter list are left
        // out.
        int n = Math.Min(s.stepNumbers.Count, s.stepSeconds.Count);
        // Starting at 1 keeps P from dividing by zero when no steps are recorded.
        int topStep = 1;
        for (int i = 0; i < n; i++) topStep = Math.Max(topStep, s.stepNumbers[i]);
        // At least one second, for the division in P, and long enough to hold the last step even
        // if it lies past playSeconds.
        float seconds = MathF.Max(1f, MathF.Max(s.playSeconds, n > 0 ? s.stepSeconds[n - 1] : 0f));
        Vector2 P(float t, float step) => new(lo.X + (hi.X - lo.X) * Math.Clamp(t / seconds, 0f, 1f), lo.Y + (hi.Y - lo.Y) * step / topStep);

        for (int g = 0; g <= 4; g++)
        {
            // With a top step of 10 the lines lie at 0, 2.5, 5, 7.5 and 10, and the marks read 0,
            // 2, 5, 8 and 10, as MathF.Round takes halves to the even number.
            float step = topStep * g / 4f;
            var y = P(0, step).Y;
            UiBuild.Line(at, "Grid", new Vector2(lo.X, y), new Vector2(hi.X, y), 2f, Grid);
            UiBuild.Label(at, "StepMark", MathF.Round(step).ToString(CultureInfo.InvariantCulture), new Vector2(lo.X - 30, y), new Vector2(50, 26), 20, Dim);
        }
        UiBuild.Line(at, "AxisX", lo, new Vector2(hi.X, lo.Y), 3f, Axis);
        UiBuild.Line(at, "AxisY", lo, new Vector2(lo.X, hi.Y), 3f, Axis);
        UiBuild.Label(at, "TimeStart", "0:00", new Vector2(lo.X, lo.Y - 22), new Vector2(80, 26), 20, Dim);
        UiBuild.Label(at, "TimeEnd", Clock(seconds), new Vector2(hi.X - 30, lo.Y - 22), new Vector2(120, 26), 20, Dim);

        var last = P(0, 0);
        for (int i = 0; i < n; i++)
        {
            var p = P(s.stepSeconds[i], s.stepNumbers[i]);
            UiBuild.Line(at, "Plot", last, p, 4f, Plot);
            last = p;
        }
        // Carries the last step level to the right edge, for the time played since it was reached.
        if (n > 0) UiBuild.Line(at, "Plot", last, P(seconds, s.stepNumbers[n - 1]), 4f, Plot);
        for (int i = 0; i < n; i++) UiBuild.Dot(at, "Point", P(s.stepSeconds[i], s.stepNumbers[i]), 9f, Ink);
    }

    static string Count(int n) => n.ToString("N0", CultureInfo.InvariantCulture);

    /// <summary>h:mm:ss, or m:ss under an hour.</summary>
    public static string Clock(float seconds)
    {
        // Part seconds are dropped and negative times become 0:00. Hours come from TotalHours so
        // they run on past a day: 3725.9 gives 1:02:05 and 90000 gives 25:00:00.
        var t = TimeSpan.FromSeconds(Math.Max(0, Math.Floor(seconds)));
        return t.TotalHours >= 1
            ? string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}:{2:00}", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", t.Minutes, t.Seconds);
    }
}
