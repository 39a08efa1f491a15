/*
 * Configures the native heap before the command runs; its result becomes the exit code.
 */
using FieldTrip.Desktop.Commands;
using FieldTrip.Desktop.Window;

NativeHeap.MapBlocksFrom(1 << 20);
NativeHeap.LimitArenas(2);
return AppCommands.Run(args);
