using Host;
using Host.Screens;

ConsoleWarmUp.Start();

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
// The JIT profile starts once the run is sure to play: a run that cannot use its data folder leaves
// nothing in it. It is written as the run quits, beside the save, and waited for before the exit.
var exit = options.Command == "screens"
    ? ScreensCommand.Run(options, Console.Out, Console.Error)
    : new GameHost(options) { BeforeFirstScene = () => StartupJit.Start(options.DataPath), AtQuit = StartupJit.WriteBeside }.Run();
StartupJit.Finish();
return exit;
