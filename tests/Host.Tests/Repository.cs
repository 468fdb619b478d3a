using System.Reflection;

namespace Host.Tests;

/// The source tree the tests were built from, and the configuration they were built in.
internal static class Repository
{
    public static string Root { get; } = FindRoot();

    public static string Configuration { get; } =
        typeof(Repository).Assembly.GetCustomAttribute<AssemblyConfigurationAttribute>()!.Configuration;

    private static string FindRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder != null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Ulvenca.sln"))) return folder.FullName;
        throw new InvalidOperationException("No Ulvenca.sln above " + AppContext.BaseDirectory);
    }
}
