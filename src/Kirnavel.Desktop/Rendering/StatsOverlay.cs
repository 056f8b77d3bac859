/*
 * Draws a fixed-size panel in the window's top left corner, with three lines of text above a bar
 * graph of recent frame times. Draw reads everything from the FrameFigures passed in and keeps
 * only the Visible flag and a reusable history buffer between frames. While hidden it returns
 * before copying or formatting anything.
 */
using System.Globalization;
using System.Numerics;
using Kirnavel.Desktop.Diagnostics;
using Raylib_cs;

namespace Kirnavel.Desktop.Rendering;

/// <summary>
/// The frame-time overlay (F3): frame time with a graph of the last five seconds against the 60 fps budget, the
/// tracker's time, the cards tracked and the camera's rate. Draws nothing, and costs nothing, while hidden.
/// </summary>
public sealed class StatsOverlay
{
    private const float BUDGET_MS = 1000f / 60f;
    private const float GRAPH_TOP_MS = 50f;
    private const int WIDTH = 330;
    private const int GRAPH_HEIGHT = 70;
    private const int PAD = 10;
    private const int LINE = 20;
    /// <summary>
    /// Reused by each Draw to avoid allocating per frame; only the first count entries are current,
    /// the rest may be left over.
    /// </summary>
    private readonly float[] history = new float[FrameFigures.HISTORY];
    private readonly Font font;

    public StatsOverlay(Font font) => this.font = font;

    public bool Visible { get; set; }

    public void Toggle() => Visible = !Visible;

    public void Draw(FrameFigures figures)
    {
        if (!Visible)
        {
            return;
        }

        figures.CopyHistory(history, out int count);
        float worst = 0, sum = 0;
        for (int i = 0; i < count; i++)
        {
            worst = MathF.Max(worst, history[i]);
            sum += history[i];
        }

        var (display, camera) = figures.Rates();
        // The invariant culture keeps a point as decimal separator whatever the system's language.
        var c = CultureInfo.InvariantCulture;
        string[] lines =
        {
            string.Format(c, "frame {0:0.0} ms  (avg {1:0.0}, max {2:0.0})  {3:0} fps", figures.FrameMs, count > 0 ? sum / count : 0, worst, display),
            string.Format(c, "tracker {0:0.0} ms   targets tracked {1}", figures.TrackerMs, figures.TargetsTracked),
            figures.CameraRunning ? string.Format(c, "camera {0:0} fps", camera) : "camera off",
        };

        int x = PAD, y = PAD;
        // Comes to 155 pixels: 10 + 3 × 20 + 5 + 70 + 10. The graph's top below repeats the same
        // terms, so change both together.
        int height = PAD + lines.Length * LINE + PAD / 2 + GRAPH_HEIGHT + PAD;
        Raylib.DrawRectangle(x, y, WIDTH, height, new Color(10, 20, 35, 190));
        for (int i = 0; i < lines.Length; i++)
        {
            Raylib.DrawTextEx(font, lines[i], new Vector2(x + PAD, y + PAD + i * LINE), 16, 0, Color.White);
        }

        int graphX = x + PAD, graphY = y + PAD + lines.Length * LINE + PAD / 2, graphW = WIDTH - 2 * PAD;
        Raylib.DrawRectangle(graphX, graphY, graphW, GRAPH_HEIGHT, new Color(0, 0, 0, 120));
        float bar = (float)graphW / FrameFigures.HISTORY;
        for (int i = 0; i < count; i++)
        {
            // Only the bar's height is capped at 50 ms; the colour below uses the real time. A 20
            // ms frame is 28 pixels high and yellow, being over 16.7 ms but within 33.3 ms.
            float ms = MathF.Min(history[i], GRAPH_TOP_MS);
            float h = ms / GRAPH_TOP_MS * GRAPH_HEIGHT;
            var colour = history[i] <= BUDGET_MS ? new Color(90, 220, 120, 255) : history[i] <= 2 * BUDGET_MS ? new Color(255, 200, 60, 255) : new Color(255, 80, 70, 255);
            // Bars are aligned right: the last entry ends at the graph's right edge, and a history
            // not yet full leaves the left side empty.
            float left = graphX + graphW - (count - i) * bar;
            Raylib.DrawRectangleRec(new Rectangle(left, graphY + GRAPH_HEIGHT - h, MathF.Max(bar, 1f), h), colour);
        }

        // Uses the bars' scale, so the line sits 23 pixels above the graph's bottom and a bar
        // crossing it is over budget.
        int budgetY = graphY + GRAPH_HEIGHT - (int)(BUDGET_MS / GRAPH_TOP_MS * GRAPH_HEIGHT);
        Raylib.DrawLine(graphX, budgetY, graphX + graphW, budgetY, new Color(255, 255, 255, 160));
    }
}
