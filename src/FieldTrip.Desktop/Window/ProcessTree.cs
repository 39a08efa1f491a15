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
        var children = new Dictionary<int, List<int>>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) continue;
            if (ReadStat(pid) is not { } stat) continue;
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
            if (ReadStat(pid) is not { } stat) continue;
            count++;
            resident += stat.ResidentPages * Environment.SystemPageSize;
            // A process's own time and that of the children it has waited for (decoders that ended).
            ticks += stat.Ticks;
            if (children.TryGetValue(pid, out var kids)) foreach (var k in kids) todo.Push(k);
        }
        return new Sample(resident, TimeSpan.FromSeconds(ticks / TicksPerSecond), count);
    }

    private readonly record struct Stat(int Parent, long Ticks, long ResidentPages);

    private static Stat? ReadStat(int pid)
    {
        string text;
        try { text = File.ReadAllText($"/proc/{pid}/stat"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        // The command name is in parentheses and may hold spaces; the fields follow the last ')'.
        var close = text.LastIndexOf(')');
        if (close < 0) return null;
        var f = text[(close + 2)..].Split(' ');
        // From the state on: 0 state, 1 ppid, ... 11 utime, 12 stime, 13 cutime, 14 cstime, ... 21 rss.
        if (f.Length < 22) return null;
        static long L(string s) => long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;
        return new Stat((int)L(f[1]), L(f[11]) + L(f[12]) + L(f[13]) + L(f[14]), L(f[21]));
    }
}
