/*
 * Checks what DeviceInfo reports about the device, the culture and the application, and how it
 * opens addresses. The constructor takes the data folder and, optionally, an assembly, a culture
 * or a launcher, so the tests can choose the input and catch a launch instead of starting a
 * program. Warnings are read from a captured engine log. The last test checks that a host installs
 * the same services under their types and its properties.
 */
using System.Diagnostics;
using System.Globalization;
using Trovala.Engine.Core;
using Trovala.Engine.Hosts;
using Trovala.Engine.Platform;

namespace Trovala.Engine.Tests.Platform;

public class DeviceInfoTests
{
    [Fact]
    public void Device_id_is_made_once_and_kept_in_the_data_folder()
    {
        using var folder = new TempFolder();
        var first = new DeviceInfo(folder.Path).DeviceId;
        Assert.True(Guid.TryParse(first, out _));
        // A new instance shares no memory with the first, so an equal id must have come from the
        // folder.
        Assert.Equal(first, new DeviceInfo(folder.Path).DeviceId);
        Assert.Equal(first, File.ReadAllText(folder.File(DeviceInfo.DeviceIdFileName)));

        // Content that is no GUID counts as no id: a new one is made instead of an error being
        // raised.
        File.WriteAllText(folder.File(DeviceInfo.DeviceIdFileName), "not a guid");
        var remade = new DeviceInfo(folder.Path).DeviceId;
        Assert.NotEqual(first, remade);
        Assert.True(Guid.TryParse(remade, out _));
        Assert.NotEqual(new DeviceInfo(new TempFolder().Path).DeviceId, remade);
    }

    /// <summary>
    /// A neutral culture such as pt names no region, so the country is empty. The empty name
    /// selects the invariant culture, which has neither language nor country and is reported as
    /// Unknown.
    /// </summary>
    [Theory]
    [InlineData("pt-BR", "Portuguese", "pt", "BR")]
    [InlineData("pt", "Portuguese", "pt", "")]
    [InlineData("en-US", "English", "en", "US")]
    [InlineData("es-MX", "Spanish", "es", "MX")]
    [InlineData("", "Unknown", "", "")]
    public void Language_and_country_come_from_the_system_culture(string culture, string language, string code, string country)
    {
        using var folder = new TempFolder();
        var device = new DeviceInfo(folder.Path, culture: CultureInfo.GetCultureInfo(culture));
        Assert.Equal(language, device.SystemLanguage);
        Assert.Equal(code, device.LanguageCode);
        Assert.Equal(country, device.Country);
    }

    [Fact]
    public void Machine_and_application_facts_are_filled_in()
    {
        using var folder = new TempFolder();
        // The application's name and version are taken from the assembly passed in, so the
        // expected values below depend on how the test project is built.
        var device = new DeviceInfo(folder.Path, typeof(DeviceInfoTests).Assembly);
        Assert.Equal(Environment.MachineName, device.DeviceModel);
        Assert.False(string.IsNullOrWhiteSpace(device.OperatingSystem));
        Assert.Contains(device.PlatformName, new[] { "Linux", "Windows", "macOS", "Other" });
        Assert.Equal("Engine.Tests", device.AppName);
        Assert.Equal("1.0.0", device.AppVersion);
        Assert.Equal(1, device.BuildCode);
    }

    /// <summary>
    /// The rows cover other schemes, blank and null input, text without a scheme, an http address
    /// without a host, and a line break inside an address. Each must give false, launch nothing and
    /// log exactly one warning.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("mailto:someone@example.com")]
    [InlineData("data:text/html,<b>x</b>")]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    [InlineData("example.com")]
    [InlineData("/usr/bin/xcalc")]
    [InlineData("--help")]
    [InlineData("http//missing-colon.example")]
    [InlineData("http:///no-host")]
    [InlineData("https://example.com/\nsecond-line")]
    public void OpenUrl_refuses_anything_but_http_and_https(string? url)
    {
        using var folder = new TempFolder();
        var launched = new List<ProcessStartInfo>();
        // The launcher reports success, so a false result can only come from OpenUrl's own check.
        var device = new DeviceInfo(folder.Path, launcher: s => { launched.Add(s); return true; });
        using var log = EngineLog.Capture();
        Assert.False(device.OpenUrl(url));
        Assert.Empty(launched);
        Assert.Single(log.At(LogLevel.Warning));
    }

    /// <summary>
    /// The opener gets the parsed address, not the raw text: scheme and host turn to lower case, an
    /// empty path becomes a slash, a space becomes %20 and a backtick %60. Characters such as $ ( ;
    /// pass unchanged, so the address must reach the opener as one argument with no shell in
    /// between.
    /// </summary>
    [Theory]
    [InlineData("https://example.com/store?id=7&x=a b", "https://example.com/store?id=7&x=a%20b")]
    [InlineData("HTTP://Example.com", "http://example.com/")]
    [InlineData("https://example.com/$(rm -rf ~);`x`", "https://example.com/$(rm%20-rf%20~);%60x%60")]
    public void OpenUrl_hands_the_address_to_the_opener_as_one_argument(string url, string passed)
    {
        using var folder = new TempFolder();
        ProcessStartInfo? launched = null;
        var device = new DeviceInfo(folder.Path, launcher: s => { launched = s; return true; });
        Assert.True(device.OpenUrl(url));
        Assert.NotNull(launched);
        // The opener's name and arguments are checked on Linux; elsewhere the test just requires
        // that something was launched.
        if (OperatingSystem.IsLinux())
        {
            Assert.Equal("xdg-open", launched!.FileName);
            Assert.False(launched.UseShellExecute);
            Assert.Equal(new[] { passed }, launched.ArgumentList);
            // A process cannot be started with both Arguments and ArgumentList filled, so the
            // plain string has to stay empty.
            Assert.Equal("", launched.Arguments);
        }
    }

    [Fact]
    public void A_missing_opener_is_a_warning_not_a_crash()
    {
        using var folder = new TempFolder();
        // Imitates what Process.Start throws when the program is not found. OpenUrl must turn it
        // into false and a warning that keeps the system's message.
        var device = new DeviceInfo(folder.Path, launcher: _ => throw new System.ComponentModel.Win32Exception(2, "No such file"));
        using var log = EngineLog.Capture();
        Assert.False(device.OpenUrl("https://example.com"));
        Assert.Contains("No such file", Assert.Single(log.At(LogLevel.Warning)));
    }

    [Fact]
    public void Hosts_install_the_platform_services()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new HostOptions { DataFolder = folder.Path });
        Assert.Same(host.World.Device, host.World.Get<DeviceInfo>());
        Assert.Same(host.World.Prefs, host.World.Get<PreferenceStore>());
        Assert.Same(host.World.Web, host.World.Get<WebRequestService>());
        // Reading the id creates its file, which shows that the host's device uses the folder from
        // the options.
        var id = host.World.Device.DeviceId;
        Assert.Equal(id, File.ReadAllText(folder.File(DeviceInfo.DeviceIdFileName)));
    }
}
