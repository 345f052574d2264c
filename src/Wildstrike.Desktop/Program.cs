/*
 * Registers the scenes before the command line runs the host.
 */
using Wildstrike.Content.Scenes;
using Wildstrike.Desktop;

StartupTrace.Mark("main");
GameScenes.RegisterAll();
StartupTrace.Mark("scenes registered");

return DesktopCommandLine.Build(DesktopHost.Run).Parse(args).Invoke();
