using Wildstrike.Desktop;

return DesktopCommandLine.Build(DesktopHost.Run).Parse(args).Invoke();
