namespace Trovala.Bench;

/// <summary>One benchmark program, chosen by name on the command line.</summary>
public interface IBenchRunner
{
    string Name { get; }
    string Description { get; }
    int Run(string[] args);
}
