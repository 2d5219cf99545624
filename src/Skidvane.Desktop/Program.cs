using Skidvane.Desktop;

return CommandLine.Invoke(args, DesktopGame.Run);
