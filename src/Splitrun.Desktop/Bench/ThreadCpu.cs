namespace Splitrun.Desktop.Bench;

/// <summary>
/// A process's processor time so far, split by thread: the thread that makes the frames, the software
/// renderer's own threads (named after it), and every other (the runtime's, the sound's). Read from the
/// scheduler's per-thread record in nanoseconds; a thread that ended between two reads drops out of both.
/// </summary>
internal readonly record struct ThreadCpu(long FrameNs, long RendererNs, long OtherNs)
{
    public long TotalNs => FrameNs + RendererNs + OtherNs;

    public static ThreadCpu operator -(ThreadCpu a, ThreadCpu b) => new(a.FrameNs - b.FrameNs, a.RendererNs - b.RendererNs, a.OtherNs - b.OtherNs);

    /// <summary>The calling thread's id as the scheduler knows it.</summary>
    public static int CurrentThread() =>
        int.Parse(Path.GetFileName(new FileInfo("/proc/thread-self").LinkTarget ?? throw new IOException("no /proc/thread-self")));

    public static ThreadCpu Read(int process, int frameThread)
    {
        long frame = 0, renderer = 0, other = 0;
        foreach (var task in Directory.EnumerateDirectories($"/proc/{process}/task"))
        {
            long ns;
            string name;
            try
            {
                var stat = File.ReadAllText(Path.Combine(task, "schedstat"));
                ns = long.Parse(stat.AsSpan(0, stat.IndexOf(' ')));
                name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            if (int.TryParse(Path.GetFileName(task), out int id) && id == frameThread) frame += ns;
            else if (name.StartsWith("llvmpipe", StringComparison.Ordinal)) renderer += ns;
            else other += ns;
        }

        return new ThreadCpu(frame, renderer, other);
    }
}
