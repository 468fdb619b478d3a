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
StartupJit.Start(options.DataPath);
return new GameHost(options).Run();
