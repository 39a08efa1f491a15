using System.Buffers.Text;
using System.Globalization;

namespace FieldTrip.Desktop.Window;

/// <summary>
/// This process and every process under it (the movie decoders' ffmpeg), read from /proc: what a
/// user pays for is the whole tree, and the decoders are processes of their own. Elsewhere than
/// Linux only this process is counted.
/// </summary>
public static class ProcessTree
{
    /// <summary>The tree's resident memory (the sum of each process's), CPU time so far, and how many processes it holds.</summary>
    public readonly record struct Sample(long ResidentBytes, TimeSpan Cpu, int Processes);

    private static readonly double TicksPerSecond = 100; // USER_HZ on every Linux the app runs on

    public static Sample Take() => Take(Environment.ProcessId);

    public static Sample Take(int root)
    {
        if (!OperatingSystem.IsLinux() || !Directory.Exists("/proc"))
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return new Sample(self.WorkingSet64, self.TotalProcessorTime, 1);
        }
        // Each process's line is read once: for its parent here, for its memory and time below.
        var stats = new Dictionary<int, Stat>();
        var children = new Dictionary<int, List<int>>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            if (ReadStat(pid) is not { } stat) continue;
            stats[pid] = stat;
            if (!children.TryGetValue(stat.Parent, out var list)) children[stat.Parent] = list = new List<int>();
            list.Add(pid);
        }
        long resident = 0, ticks = 0;
        var count = 0;
        var todo = new Stack<int>();
        todo.Push(root);
        while (todo.Count > 0)
        {
            var pid = todo.Pop();
            if (!stats.TryGetValue(pid, out var stat)) continue;
            count++;
            resident += stat.ResidentPages * Environment.SystemPageSize;
            // A process's own time and that of the children it has waited for (decoders that ended).
            ticks += stat.Ticks;
            if (children.TryGetValue(pid, out var kids)) foreach (var k in kids) todo.Push(k);
        }
        return new Sample(resident, TimeSpan.FromSeconds(ticks / TicksPerSecond), count);
    }

    private readonly record struct Stat(int Parent, long Ticks, long ResidentPages);

    // Sampled a few times a second while a bench measures the app's own frames and collections:
    // the files are read into one buffer and parsed where they lie, so that sampling a machine's
    // few hundred processes makes next to no garbage in the process it measures.
    private static readonly byte[] Buffer = new byte[4096];
    private static readonly object Gate = new();

    private static Stat? ReadStat(int pid)
    {
        lock (Gate)
        {
            int length;
            try
            {
                using var file = File.OpenHandle($"/proc/{pid}/stat");
                length = RandomAccess.Read(file, Buffer, 0);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
            return Parse(Buffer.AsSpan(0, length));
        }
    }

    /// <summary>The fields of one /proc/PID/stat line that the tree needs, or null when it is not one.</summary>
    private static Stat? Parse(ReadOnlySpan<byte> line)
    {
        // The command name is in parentheses and may hold spaces and parentheses; the fields
        // follow the last ')'. From the state on: 0 state, 1 ppid, ... 11 utime, 12 stime,
        // 13 cutime, 14 cstime, ... 21 rss.
        var close = line.LastIndexOf((byte)')');
        if (close < 0 || close + 2 > line.Length) return null;
        var rest = line[(close + 2)..];
        Span<long> f = stackalloc long[22];
        for (var i = 0; i < f.Length; i++)
        {
            if (rest.IsEmpty) return null;
            var space = rest.IndexOf((byte)' ');
            var field = space < 0 ? rest : rest[..space];
            f[i] = Utf8Parser.TryParse(field, out long v, out _) ? v : 0;
            rest = space < 0 ? default : rest[(space + 1)..];
        }
        return new Stat((int)f[1], f[11] + f[12] + f[13] + f[14], f[21]);
    }
}
