// Named pipes, file modes, setpriv and X displays: these runs are Linux's.
[assembly: System.Runtime.Versioning.SupportedOSPlatform("linux")]

namespace Reliability.Tests;

/// <summary>
/// Tests that measure the whole process: the managed heap and R3's subscription tracker (switched on for the process)
/// count what every other test running beside them makes, so they run alone, after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeProcessCollection
{
    public const string Name = "whole process";
}
