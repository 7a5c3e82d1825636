/*
 * Checks that the localization component, given TrovalaLocalizationHelper, reports any dictionary
 * text as parsed yet stores no entries.
 */
using Trovala.Framework.Localization;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Shell;

public sealed class LocalizationHelperTests
{
    [Fact]
    public void The_localization_component_accepts_any_dictionary_and_finds_nothing()
    {
        using var f = new ShellFramework(s => s.Configure<LocalizationComponent>(l => l.SetLocalizationHelper(new TrovalaLocalizationHelper())));
        var localization = f.Get<LocalizationComponent>();
        // The second row has no tabs at all, and parsing still returns true.
        Assert.True(localization.ParseData("\tkey\tc\ttext\nnot even a row"));
        Assert.Equal(0, localization.DictionaryCount);
        Assert.False(localization.HasRawString("key"));
        Assert.Equal("Unspecified", localization.SystemLanguage);
    }
}
