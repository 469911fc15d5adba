using Touchline.Desktop;

var options = DesktopOptions.Parse(args);
if (options.ShowHelp)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
using var host = new DesktopHost(options);
return host.Run();
