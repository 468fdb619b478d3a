using System.Runtime.CompilerServices;

// Every native call of the assembly passes plain values only, so the precompiled images can hold
// its call stubs instead of the runtime making them as the process starts.
[assembly: DisableRuntimeMarshalling]
