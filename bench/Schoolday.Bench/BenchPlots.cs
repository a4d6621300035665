using ScottPlot;

namespace Schoolday.Bench;

/// <summary>
/// The benchmark table's pictures (<c>table --plots DIR</c>): PNG charts beside the text, each
/// named after what it shows. Without a folder, nothing is drawn.
/// </summary>
internal sealed class BenchPlots(string? folder)
{
    private const int Width = 1200, Height = 500;

    /// <summary>Frame time over a run, a line per run.</summary>
    public void FrameTimes(string name, string title, IReadOnlyList<(string Label, double[] Milliseconds)> runs)
    {
        if (folder is null) return;
        var plot = new Plot();
        foreach (var (label, ms) in runs)
        {
            var line = plot.Add.Signal(ms);
            line.LegendText = label;
        }
        plot.Title(title);
        plot.XLabel("frame");
        plot.YLabel("ms");
        plot.ShowLegend();
        Save(plot, name);
    }

    /// <summary>One bar per figure, labelled under it.</summary>
    public void Bars(string name, string title, string unit, IReadOnlyList<(string Label, double Value)> bars)
    {
        if (folder is null || bars.Count == 0) return;
        var plot = new Plot();
        var ticks = new Tick[bars.Count];
        for (int i = 0; i < bars.Count; i++)
        {
            var bar = plot.Add.Bar(position: i, value: bars[i].Value);
            bar.LegendText = "";
            ticks[i] = new Tick(i, bars[i].Label);
        }
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(ticks);
        plot.Axes.Margins(bottom: 0);
        plot.Title(title);
        plot.YLabel(unit);
        Save(plot, name);
    }

    private void Save(Plot plot, string name)
    {
        Directory.CreateDirectory(folder!);
        string path = Path.Combine(folder!, name + ".png");
        plot.SavePng(path, Width, Height);
        Console.Error.WriteLine("plot: " + path);
    }
}
