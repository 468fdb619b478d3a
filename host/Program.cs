using Host;
using Host.Screens;

HostOptions options;
try
{
    options = HostOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(HostOptions.Usage);
    return 2;
}
if (options.Command == "help")
{
    Console.WriteLine(HostOptions.Help);
    return 0;
}
return options.Command == "screens"
    ? ScreensCommand.Run(options, Console.Out, Console.Error)
    : new GameHost(options).Run();
