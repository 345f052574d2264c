using Wildstrike.Content.Scenes;
using Wildstrike.Desktop;

GameScenes.RegisterAll();

return DesktopCommandLine.Build(DesktopHost.Run).Parse(args).Invoke();
