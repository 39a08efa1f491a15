using FieldTrip.Desktop.Cli;
using FieldTrip.Desktop.Commands;
using FieldTrip.Desktop.Window;

// --log-level applies to every command and every host a command makes, so it is taken out here
// and handed on the way the hosts read it.
args = AppCommands.TakeLogLevel(args);
NativeHeap.MapBlocksFrom(1 << 20);
NativeHeap.LimitArenas(2);
var root = FieldTripCli.Build(AppCommands.Hooks());
AppCommands.AddTo(root);
return root.Parse(args).Invoke();
