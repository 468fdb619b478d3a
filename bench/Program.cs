using System.Reflection;
using BenchmarkDotNet.Running;

// The host's Program is visible here too, so the assembly is named without it.
BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
