using Host;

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
// Once the run is sure to play: a run that cannot use its data folder leaves nothing in it.
return new GameHost(options) { BeforeFirstScene = () => StartupJit.Start(options.DataPath) }.Run();
