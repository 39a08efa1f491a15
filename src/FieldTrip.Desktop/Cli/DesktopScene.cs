using FieldTrip.Desktop.Window;
using FieldTrip.Engine.Scenes;

namespace FieldTrip.Desktop.Cli;

/// <summary>A scene the window can open: how to build its objects and which view draws them.</summary>
public sealed record DesktopScene(string Name, Action<Scene> Build, Func<IDesktopView> CreateView);
