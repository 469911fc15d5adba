/*
 * Turns the command line into a single outcome and its exit code. A usage error, help, version and
 * icon writing are tried in that order, and the first match ends the run before any host exists.
 */
using Touchline.Desktop;
using Touchline.Game.Scenes;
using Touchline.Platform;
using Touchline.Replays;

// Messages quote what they were given (an option, a file's name, a replay's texts): no control
// character of theirs reaches the terminal.
Console.SetOut(new PrintableWriter(Console.Out));
Console.SetError(new PrintableWriter(Console.Error));

var sceneNames = GameScenes.CreateRegistry().Names.ToArray();
var options = DesktopOptions.Parse(args, sceneNames);
if (options.Error != null)
{
    Console.Error.WriteLine("Touchline: " + options.Error);
    Console.Error.WriteLine(DesktopOptions.HelpHint);
    return DesktopOptions.UsageExitCode;
}
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.HelpText(sceneNames, options.SettingsFolder));
    return DesktopOptions.OkExitCode;
}
if (options.ShowVersion)
{
    Console.WriteLine(DesktopOptions.VersionText);
    return DesktopOptions.OkExitCode;
}
if (options.WriteIcon != null)
{
    if (WindowIcon.Write(options.WriteIcon)) return DesktopOptions.OkExitCode;
    Console.Error.WriteLine($"Touchline: the icon could not be written to {options.WriteIcon}.");
    return DesktopOptions.ScreenshotFailedExitCode;
}
// Both options are needed here: a replay without headless, or headless without a replay, goes on
// to the host.
if (options.Replay != null && options.Headless) return ReplayPlayer.RunHeadless(options.Replay, options.SettingsFolder, options.Frames, Console.Out, Console.Error);
// Disposed only after Run has returned, so the exit code is settled before the host is torn down.
using var host = new DesktopHost(options);
return host.Run();
