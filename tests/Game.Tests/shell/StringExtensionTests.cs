/*
 * Checks that ConvertPtValueFormat pads to two digits, rounds to a whole number (999.5 gives
 * 1.000) and groups thousands with dots, whichever culture is current.
 */
using Trovala.Shell;

namespace Trovala.Tests.Shell;

public class StringExtensionTests
{
    [Theory]
    [InlineData(0, "00")]
    [InlineData(5, "05")]
    [InlineData(7, "07")]
    [InlineData(1000, "1.000")]
    [InlineData(1234567, "1.234.567")]
    [InlineData(1234567.4, "1.234.567")]
    [InlineData(999.5, "1.000")]
    [InlineData(-1234, "-1.234")]
    public void Point_grouped_format_is_the_same_in_every_culture(double value, string expected)
    {
        foreach (var culture in new[] { "en-US", "pt-BR", "" })
        {
            using var _ = new CultureScope(culture);
            Assert.Equal(expected, value.ConvertPtValueFormat());
        }
    }
}
