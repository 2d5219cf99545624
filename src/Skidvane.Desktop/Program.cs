using Skidvane.Desktop;
using Skidvane.Platform.Raylib;

// The benchmark's start-up yardstick runs before anything of the game is touched.
if (args is [BareWindow.Argument, string size] && RaylibWindowOptions.TryParseSize(size, out int width, out int height))
    return BareWindow.Run(width, height);
return CommandLine.Invoke(args, DesktopGame.Run);
