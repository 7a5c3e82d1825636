using System.Text.Json;
using Trovala.Backend.Platform;
using Trovala.Engine.Platform;
using Trovala.Platform;

namespace Trovala.Tests.Platform;

public sealed class DeploymentSettingsTests
{
    private static JsonElement ServerSeed()
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(SeedLocator.Find(), "server.json")));
        return doc.RootElement.Clone();
    }

    [Fact]
    public void The_shipped_settings_point_at_the_embedded_platform_with_the_credentials_it_accepts()
    {
        var settings = DeploymentSettings.LoadDefault();
        var seed = ServerSeed();

        Assert.True(settings.IsEmbeddedPlatform);
        Assert.Equal(seed.GetProperty("project_id").GetString(), settings.ProjectId);
        Assert.Equal(seed.GetProperty("project_web_key").GetString(), settings.ProjectWebKey);
        Assert.Matches("^[a-z]{8}-[0-9]{10}$", settings.ProjectId);
        Assert.Equal(seed.GetProperty("game_server_join_token").GetString(), settings.GameServerJoinToken);
        Assert.NotEmpty(settings.AnalyticsApiKey);
        Assert.NotEmpty(settings.AnalyticsApiSecret);
        Assert.True(DeviceInfo.TryGetWebAddress(settings.StorePageUrl, out _));
    }

    [Fact]
    public void The_base_url_is_refused_until_set_and_kept_without_a_trailing_slash()
    {
        var settings = DeploymentSettings.LoadDefault();
        Assert.Throws<InvalidOperationException>(() => settings.RequireBaseUrl());

        settings.PlatformBaseUrl = "http://127.0.0.1:5080/";
        Assert.Equal("http://127.0.0.1:5080", settings.RequireBaseUrl());
        settings.PlatformBaseUrl = "https://platform.example/api/v1";
        Assert.Equal("https://platform.example/api/v1", settings.PlatformBaseUrl);
        Assert.False(settings.IsEmbeddedPlatform);
    }

    [Theory]
    [InlineData("")]
    [InlineData("platform.example")]
    [InlineData("/relative")]
    [InlineData("ftp://platform.example")]
    [InlineData("file:///x/y")]
    [InlineData("http://platform.example/?debug=1")]
    [InlineData("http://platform.example/#x")]
    [InlineData("http://user:pass@platform.example/")]
    public void A_base_url_that_is_not_a_plain_http_address_is_refused(string url)
    {
        var settings = DeploymentSettings.LoadDefault();
        Assert.Throws<DeploymentSettingsException>(() => settings.PlatformBaseUrl = url);
    }

    [Theory]
    [InlineData("https://platform.example", true)]
    [InlineData("http://127.0.0.1:5080", true)]
    [InlineData("http://127.8.9.10:5080", true)]
    [InlineData("http://[::1]:5080", true)]
    [InlineData("http://LocalHost:5080/api", true)]
    [InlineData("http://platform.example", false)]
    [InlineData("http://192.168.1.20:5080", false)]
    [InlineData("http://128.0.0.1", false)]
    [InlineData("http://[::2]:5080", false)]
    [InlineData("http://localhost.platform.example", false)]
    [InlineData("http://127.0.0.1.nip.io", false)]
    public void Plain_http_is_accepted_only_for_loopback_hosts(string url, bool accepted)
    {
        var settings = DeploymentSettings.LoadDefault();
        if (accepted)
        {
            settings.PlatformBaseUrl = url;
            return;
        }
        var e = Assert.Throws<DeploymentSettingsException>(() => settings.PlatformBaseUrl = url);
        Assert.Contains("https://", e.Message);
        var file = Assert.Throws<DeploymentSettingsException>(() => DeploymentSettings.Parse(
            $$"""{"platform_base_url": "{{url}}", "project_id": "p", "project_web_key": "k", "game_server_join_token": "00000000-0000-0000-0000-000000000000"}"""));
        Assert.Contains("\"platform_base_url\"", file.Message);
    }

    private const string Secret = "S3CRET-web-key-value";

    [Theory]
    [InlineData("not json " + Secret)]
    [InlineData("[\"" + Secret + "\"]")]
    [InlineData("{\"platform_base_url\":\"embedded\",\"project_web_key\":\"" + Secret + "\",\"game_server_join_token\":\"t\"}")]
    [InlineData("{\"platform_base_url\":\"embedded\",\"project_id\":\"p\",\"project_web_key\":\"" + Secret + "\",\"game_server_join_token\":7}")]
    [InlineData("{\"platform_base_url\":\"gopher://x\",\"project_id\":\"p\",\"project_web_key\":\"" + Secret + "\",\"game_server_join_token\":\"t\"}")]
    public void An_unusable_file_is_refused_without_quoting_any_value(string json)
    {
        var e = Assert.Throws<DeploymentSettingsException>(() => DeploymentSettings.Parse(json));
        Assert.DoesNotContain(Secret, e.Message);
    }

    [Theory]
    [InlineData("1EC4CDD7-B262-4CAA-9BB6-A5A62635327B", true)]
    [InlineData("00000000-0000-0000-0000-000000000000", true)]
    [InlineData("1ec4cdd7-b262-4caa-9bb6-a5a62635327b", false)]
    [InlineData("{1EC4CDD7-B262-4CAA-9BB6-A5A62635327B}", false)]
    [InlineData("1EC4CDD7B2624CAA9BB6A5A62635327B", false)]
    [InlineData("1EC4CDD7-B262-4CAA-9BB6-A5A62635327", false)]
    [InlineData("1EC4CDD7-B262-4CAA-9BB6-A5A62635327BB", false)]
    [InlineData("1EC4CDD7-B2624-CAA-9BB6-A5A62635327B", false)]
    [InlineData("1EC4CDD7-B262-4CAA-9BB6-A5A6263532G7", false)]
    [InlineData("5OYXw6rA-56X8HvA5WVGCnorkxGnSw8S", false)]
    public void The_join_token_is_taken_only_in_the_upper_case_guid_form(string token, bool taken)
    {
        var json = "{\"platform_base_url\":\"embedded\",\"project_id\":\"p\",\"project_web_key\":\"k\",\"game_server_join_token\":\"" + token + "\"}";
        Assert.Equal(taken, DeploymentSettings.IsJoinTokenForm(token));
        if (taken) Assert.Equal(token, DeploymentSettings.Parse(json).GameServerJoinToken);
        else Assert.DoesNotContain(token, Assert.Throws<DeploymentSettingsException>(() => DeploymentSettings.Parse(json)).Message);
    }

    [Fact]
    public void A_missing_file_is_refused()
    {
        using var folder = new TempFolder();
        Assert.Throws<DeploymentSettingsException>(() => DeploymentSettings.Load(folder.File("deployment.json")));
    }

    [Fact]
    public void The_text_form_leaves_out_every_secret()
    {
        var settings = DeploymentSettings.LoadDefault();
        var text = settings.ToString();

        Assert.Contains(settings.ProjectId, text);
        Assert.DoesNotContain(settings.ProjectWebKey, text);
        Assert.DoesNotContain(settings.GameServerJoinToken, text);
        Assert.DoesNotContain(settings.AnalyticsApiSecret, text);
    }

    [Fact]
    public void No_source_file_holds_a_deployment_credential()
    {
        var src = FindSourceFolder();
        if (src is null) return;
        var settings = DeploymentSettings.LoadDefault();
        var secrets = new[] { settings.ProjectWebKey, settings.ProjectId, settings.GameServerJoinToken, settings.AnalyticsApiSecret };
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            foreach (var secret in secrets)
                Assert.False(text.Contains(secret, StringComparison.Ordinal), $"{Path.GetFileName(file)} holds a deployment setting");
        }
    }

    private static string? FindSourceFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "src", "Game", "platform");
            if (Directory.Exists(candidate)) return Path.Combine(dir.FullName, "src");
        }
        return null;
    }
}
