using Trovala.Engine.Hosts;
using Trovala.Engine.Platform;
using Trovala.Platform;
using Trovala.Shell.Hub;

namespace Trovala.Tests.Platform;

[Collection(ProcessSingletons.Name)]
public sealed class DeviceExtensionTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public DeviceExtensionTests()
    {
        GameEntry.Reset();
        DeviceExtension.Bind(null);
    }

    public void Dispose()
    {
        DeviceExtension.Bind(null);
        _folder.Dispose();
    }

    [Fact]
    public void The_device_id_is_a_guid_made_once_and_kept_in_the_preference_store_across_runs()
    {
        string first;
        using (var host = new HeadlessHost(new HostOptions { DataFolder = _folder.Path }))
        {
            DeviceExtension.Bind(host.World);
            first = DeviceExtension.GetDeviceID();
            Assert.True(Guid.TryParse(first, out _));
            Assert.Equal(first, DeviceExtension.GetDeviceID());
            Assert.Equal(first, host.World.Prefs.GetString(DeviceExtension.DeviceIdKey));
            Assert.False(host.World.Prefs.HasUnsavedChanges);
        }
        DeviceExtension.Bind(null);

        using (var again = new HeadlessHost(new HostOptions { DataFolder = _folder.Path }))
        {
            DeviceExtension.Bind(again.World);
            Assert.Equal(first, DeviceExtension.GetDeviceID());
        }

        using var other = new HeadlessHost(new HostOptions { DataFolder = _folder.File("elsewhere") });
        DeviceExtension.Bind(other.World);
        Assert.NotEqual(first, DeviceExtension.GetDeviceID());
    }

    [Fact]
    public void Desktop_values_come_from_the_build_and_the_machine_and_the_android_only_ones_are_empty()
    {
        using var host = new HeadlessHost(new HostOptions { DataFolder = _folder.Path });
        using var culture = new CultureScope("pt-BR");
        DeviceExtension.Bind(host.World);

        Assert.Equal(host.World.Device.AppVersion, DeviceExtension.GetAppVersion());
        Assert.Equal(host.World.Device.BuildCode, DeviceExtension.GetAppBuildCode());
        Assert.Contains(DeviceExtension.GetPlatform(), new[] { "Linux", "Windows", "macOS", "Other" });
        Assert.Equal(Environment.MachineName, DeviceExtension.GetDeviceName());
        Assert.Equal(host.World.Device.DeviceModel, DeviceExtension.GetDeviceModel());
        Assert.Equal("pt-BR", DeviceExtension.GetLanguageIetfLanguageTag());
        Assert.Equal("pt", DeviceExtension.GetLanguageTwoLetterIsoName());
        Assert.Equal(("BR", "BRL"), (DeviceExtension.GetCountry(), DeviceExtension.GetCurrency()));
        Assert.Equal(("", ""), (DeviceExtension.GetAdvertisingID(), DeviceExtension.GetWebviewAgent()));
    }

    [Theory]
    [InlineData("en-US", "US", "USD")]
    [InlineData("es-ES", "ES", "EUR")]
    [InlineData("fil-PH", "PH", "PHP")]
    [InlineData("", "", "")]   // the invariant culture names no region
    [InlineData("pt", "", "")]  // nor does a language alone
    public void Country_and_currency_follow_the_current_region(string culture, string country, string currency)
    {
        using var scope = new CultureScope(culture);
        Assert.Equal((country, currency), (DeviceExtension.GetCountry(), DeviceExtension.GetCurrency()));
    }

    [Fact]
    public void Without_a_world_the_device_id_is_the_fallback_text()
    {
        Assert.Null(GameEntry.CurrentWorld);
        Assert.Equal(DeviceExtension.DefaultDeviceId, DeviceExtension.GetDeviceID());
        Assert.Equal(-1, DeviceExtension.GetAppBuildCode());
        Assert.NotEmpty(DeviceExtension.GetPlatform());
    }
}
