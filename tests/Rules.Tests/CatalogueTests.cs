using Xunit.Abstractions;

namespace Trovala.Rules.Tests;

public class CatalogueTests(ITestOutputHelper output)
{
    [Fact]
    public void Shipped_catalogue_loads()
    {
        var catalogue = MachineCatalogue.LoadDefault();
        var rules = catalogue.Machines[0];
        output.WriteLine($"payback {DrawPayback.Measure(rules, 100_000, 1)}");
    }
}
