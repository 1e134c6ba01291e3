using System.Diagnostics;
using System.Globalization;

namespace Splitrun.Desktop.Bench;

/// <summary>
/// The render benchmark's baseline, a program of its own (bench/Splitrun.BareRender) in a window of its own,
/// driven line by line: it is given a scene, then asked for blocks of frames in turn with the game's.
/// </summary>
internal sealed class BareProgram : IDisposable
{
    private readonly Process process;

    private BareProgram(Process process) => this.process = process;

    public int Id => process.Id;

    /// <param name="path">Its executable, or its .dll to run with dotnet.</param>
    public static BareProgram Start(string path, int width, int height)
    {
        var start = new ProcessStartInfo
        {
            FileName = path.EndsWith(".dll", StringComparison.OrdinalIgnoreCase) ? "dotnet" : path,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        if (start.FileName == "dotnet") start.ArgumentList.Add(path);
        start.ArgumentList.Add(width.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(height.ToString(CultureInfo.InvariantCulture));
        var p = Process.Start(start) ?? throw new IOException($"{path} did not start");
        var bare = new BareProgram(p);
        bare.Expect("ready");
        return bare;
    }

    /// <summary>Gives it a scene; answers a figure's triangles and the draw calls of a frame.</summary>
    public (int FigureTriangles, int DrawCalls) Scene(string numbers)
    {
        process.StandardInput.WriteLine("scene " + numbers);
        var words = Expect("ready");
        return (int.Parse(words[1], CultureInfo.InvariantCulture), int.Parse(words[2], CultureInfo.InvariantCulture));
    }

    /// <summary>Draws frames; answers their wall time in milliseconds.</summary>
    public double Frames(int count)
    {
        process.StandardInput.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames {count}"));
        return double.Parse(Expect("done")[1], CultureInfo.InvariantCulture);
    }

    private string[] Expect(string word)
    {
        var line = process.StandardOutput.ReadLine() ?? throw new IOException("the bare program ended");
        var words = line.Split(' ');
        if (words[0] != word) throw new IOException($"the bare program said '{line}'");
        return words;
    }

    public void Dispose()
    {
        try
        {
            process.StandardInput.Close();
            if (!process.WaitForExit(5000)) process.Kill();
        }
        catch (InvalidOperationException)
        {
        }

        process.Dispose();
    }
}
