using FieldTrip.Desktop.Cli;

return FieldTripCli.Build().Parse(args).Invoke();
