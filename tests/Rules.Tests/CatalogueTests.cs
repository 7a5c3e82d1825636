namespace Trovala.Rules.Tests;

public class CatalogueTests
{
    [Fact]
    public void Shipped_catalogue_loads()
    {
        var catalogue = MachineCatalogue.LoadDefault();
        Assert.NotEmpty(catalogue.Machines);
    }
}
