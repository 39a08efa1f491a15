/*
 * Parses the command line and hands the content folder to Generator.Run, whose result becomes the
 * exit code; a usage mistake ends with 2 before any work starts.
 */
using FieldTrip.ContentGen.Generation;

// Usage: FieldTrip.ContentGen <content-dir> [--force] [--jobs N] [--progress]
// Reads <content-dir>/source and <content-dir>/fonts, writes <content-dir>/generated;
// --progress draws a bar of the outputs made on standard error.
System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
// The default above covers threads started later; this one covers the thread already running.
System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
var positional = new List<string>();
var force = false;
var progress = false;
var jobs = Environment.ProcessorCount;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--force": force = true; break;
        case "--progress": progress = true; break;
        // A missing, non-numeric or non-positive count fails the guard, so "--jobs 0" falls
        // through to the unknown option error.
        case "--jobs" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 0: jobs = n; i++; break;
        case var a when a.StartsWith("--", StringComparison.Ordinal):
            Console.Error.WriteLine($"contentgen: unknown option {a}");
            return 2;
        default: positional.Add(args[i]); break;
    }
}
if (positional.Count != 1)
{
    Console.Error.WriteLine("usage: FieldTrip.ContentGen <content-dir> [--force] [--jobs N] [--progress]");
    return 2;
}
// Redrawing in place is asked for only when standard error is not redirected.
var bar = progress ? new ProgressBar(Console.Error, redraw: !Console.IsErrorRedirected) : null;
return Generator.Run(Path.GetFullPath(positional[0]), force, jobs, Console.Out, bar);
