using FieldTrip.Desktop.Cli;
using FieldTrip.Desktop.Commands;

var root = FieldTripCli.Build(AppCommands.Hooks());
AppCommands.AddTo(root);
return root.Parse(args).Invoke();
