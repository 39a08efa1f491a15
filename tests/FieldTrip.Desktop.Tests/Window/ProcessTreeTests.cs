/*
 * Checks ProcessTree.Take, which samples the process count, resident memory and processor time of
 * a process and its descendants, against a real child with an awkward name. One sample is of the
 * child alone, one of the test process with its child, and a third is taken only to measure what
 * sampling allocates.
 */
using System.Diagnostics;
using FieldTrip.Desktop.Window;

namespace FieldTrip.Desktop.Tests.Window;

public class ProcessTreeTests
{
    [Fact]
    public void A_child_whose_name_holds_spaces_and_parentheses_is_counted_with_its_memory_and_the_sampling_makes_little_garbage()
    {
        if (!OperatingSystem.IsLinux()) return;
        // The command name in /proc/PID/stat is the executable's file name, in parentheses.
        var dir = Directory.CreateTempSubdirectory("tree-");
        // A parser that splits the stat line at spaces, or stops at the first closing parenthesis,
        // would misread this name.
        var program = Path.Combine(dir.FullName, "a) (b c");
        File.Copy("/bin/sleep", program);
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        using var child = Process.Start(new ProcessStartInfo(program, "30") { UseShellExecute = false })!;
        try
        {
            var alone = ProcessTree.Take(child.Id);
            Assert.Equal(1, alone.Processes);
            Assert.InRange(alone.ResidentBytes, 4096, 64L << 20);

            var tree = ProcessTree.Take();
            Assert.True(tree.Processes >= 2, $"{tree.Processes} processes");
            // This process's working set is read after the sample and may differ from it, so only
            // half is demanded.
            Assert.True(tree.ResidentBytes >= Environment.WorkingSet / 2 + alone.ResidentBytes);
            Assert.True(tree.Cpu > TimeSpan.Zero);

            // A sample reads every process on the machine; the bench takes one twice a second
            // beside the frames it measures.
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The calls above have already run this path, so first-use allocations are mostly
            // over. The counter covers this thread alone.
            ProcessTree.Take();
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            var processes = Directory.EnumerateDirectories("/proc").Count(d => int.TryParse(Path.GetFileName(d), out _));
            Assert.True(made < 400 * processes, $"{made} bytes for {processes} processes");
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
            dir.Delete(recursive: true);
        }
    }
}
