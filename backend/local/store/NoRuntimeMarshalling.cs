using System.Runtime.CompilerServices;

// Every native call of the assembly passes plain values and pointers only, so the precompiled
// image holds its call stubs instead of the runtime making them as the database opens.
[assembly: DisableRuntimeMarshalling]
