/*
 * Checks how ResourceComponent finds, reads and refuses assets when nothing has to be downloaded,
 * and pins the path and hash helpers beneath it. The load tests each start their own
 * TestFramework, put files in its assets folder and go through Load, which asks for an asset, runs
 * one frame and hands back what the callbacks stored. The group test calls InitResources twice on
 * one framework, so its steps depend on their order. The last two theories call ResourcePaths and
 * ResourceHash directly, with no framework started.
 */
using Trovala.Framework.Resources;
using Trovala.Framework.Tests.Support;

namespace Trovala.Framework.Tests.Resources;

public class ResourceLoadTests
{
    /// <summary>
    /// Gives (asset, null) on success and (null, "Status: message") on failure. The null check
    /// before the frame holds LoadAsset to answering in a later update, even for an asset built by
    /// code, and one frame must then be enough for the answer.
    /// </summary>
    private static (object? Asset, string? Error) Load(TestFramework f, string assetName, Type? type = null)
    {
        object? asset = null;
        string? error = null;
        f.Get<ResourceComponent>().LoadAsset(assetName, type, 0,
            new LoadAssetCallbacks((_, a, _, _) => asset = a, (_, status, message, _) => error = $"{status}: {message}"), null);
        Assert.Null(asset);
        f.RunFrames(1);
        return (asset, error);
    }

    [Fact]
    public void Assets_come_from_code_builders_first_then_from_files_and_complete_in_a_later_update()
    {
        using var f = new TestFramework(beforeStart: h =>
        {
            h.World.Assets.RegisterPrefab("Assets/GameMain/UI/UIForms/DialogForm.prefab", o => o.Name = "dialog");
            h.World.Assets.RegisterAsset("Assets/GameMain/Sounds/click.wav", () => "clip");
        });
        // Written after the framework has started, so the load and HasAsset must look at the disk
        // when they are asked. The path is relative to the assets folder, which the "Assets/"
        // prefix of an asset name stands for.
        f.WriteAsset("GameMain/Configs/Default.txt", "text file");

        Assert.Equal("Assets/GameMain/UI/UIForms/DialogForm.prefab",
            Assert.IsType<PrefabAsset>(Load(f, "Assets/GameMain/UI/UIForms/DialogForm.prefab").Asset).AssetName);
        Assert.Equal("clip", Load(f, "Assets/GameMain/Sounds/click.wav").Asset);
        Assert.Equal("text file", Assert.IsType<BinaryAsset>(Load(f, "Assets/GameMain/Configs/Default.txt").Asset).Text);
        Assert.Equal(HasAssetResult.BinaryOnDisk, f.Get<ResourceComponent>().HasAsset("Assets/GameMain/Configs/Default.txt"));
        Assert.Equal(HasAssetResult.AssetInCode, f.Get<ResourceComponent>().HasAsset("Assets/GameMain/Sounds/click.wav"));
    }

    [Theory]
    [InlineData("Assets/GameMain/Missing.bytes", "NotExist: Can not load asset 'Assets/GameMain/Missing.bytes' because it does not exist.")]
    [InlineData("Assets/../secret.txt", "NotExist: Can not load asset 'Assets/../secret.txt' because it does not exist.")]
    [InlineData("/etc/passwd", "NotExist: Can not load asset '/etc/passwd' because it does not exist.")]
    [InlineData("Assets/ResourceList.json", "NotExist: Can not load asset 'Assets/ResourceList.json' because it does not exist.")]
    public void Missing_and_unsafe_names_fail_without_touching_other_files(string assetName, string error)
    {
        using var f = new TestFramework();
        // Lands beside the assets folder, just where "Assets/../secret.txt" would resolve. The
        // target exists, so NotExist shows that the name was refused and not that the file was
        // missing. ResourceList.json below does the same for its own row.
        File.WriteAllText(Path.Combine(f.Folder, "secret.txt"), "secret");
        f.WriteAsset("ResourceList.json", "{}");
        Assert.Equal((null, error), Load(f, assetName));
    }

    [Fact]
    public void A_load_of_the_wrong_type_fails_with_a_type_error()
    {
        using var f = new TestFramework();
        f.WriteAsset("a.txt", "x");
        // The file exists and loads as a BinaryAsset when no type is given, so the mismatch must
        // surface as TypeError and not as NotExist.
        Assert.StartsWith("TypeError", Load(f, "Assets/a.txt", typeof(PrefabAsset)).Error);
    }

    [Fact]
    public void Package_mode_reads_its_groups_from_the_package_list_or_takes_every_file()
    {
        using var f = new TestFramework();
        f.WriteAsset("GameMain/DataTables/UIForm.bytes", "forms");
        f.WriteAsset("GameMain/Machines/Dedize.bytes", "machine");
        var resources = f.Get<ResourceComponent>();
        // A counter and not a flag, so that the second wait, for 2, cannot be met by the first
        // callback.
        var done = 0;
        resources.InitResources(() => done++);
        f.RunUntil(() => done == 1);
        Assert.Equal(2, resources.GetResourceGroup("")!.TotalCount);
        Assert.True(resources.GetResourceGroup("")!.Ready);

        // The list is written while both files exist and therefore names Dedize.bytes; deleting
        // the file afterwards leaves a listed but absent resource, which keeps its group from
        // being ready. Deleting first would leave nothing to miss.
        UpdatableResourceBuilder.WritePackageList(f.AssetsFolder, 1, "1.0.0", n => n.Contains("Machines") ? ["Dedize"] : ["Base"]);
        File.Delete(Path.Combine(f.AssetsFolder, "GameMain/Machines/Dedize.bytes"));
        resources.InitResources(() => done++);
        f.RunUntil(() => done == 2);
        Assert.True(resources.GetResourceGroup("Base")!.Ready);
        Assert.False(resources.GetResourceGroup("Dedize")!.Ready);
        Assert.Throws<FrameworkException>(() => resources.UpdateResources("Dedize", (_, _) => { }));
    }

    [Fact]
    public void Editor_mode_reads_the_tree_directly_and_refuses_updates()
    {
        using var f = new TestFramework(s =>
        {
            // Both modes are set on purpose: editor mode wins, so CheckVersionList below throws
            // although ResourceMode is Updatable.
            s.Configure<BaseComponent>(b => b.EditorResourceMode = true);
            s.Configure<ResourceComponent>(r => r.ResourceMode = ResourceMode.Updatable);
        });
        f.WriteAsset("GameMain/a.bytes", "direct");
        Assert.True(f.Get<ResourceComponent>().EditorResourceMode);
        Assert.Equal("direct", Assert.IsType<BinaryAsset>(Load(f, "Assets/GameMain/a.bytes").Asset).Text);
        Assert.Equal("You can not check version list without updatable resource mode.",
            Assert.Throws<FrameworkException>(() => f.Get<ResourceComponent>().CheckVersionList(1)).Message);
        var initialised = false;
        f.Get<ResourceComponent>().InitResources(() => initialised = true);
        f.RunFrames(1);
        Assert.True(initialised);
    }

    [Theory]
    [InlineData("a/b.txt", true)]
    [InlineData("a", true)]
    [InlineData("", false)]
    [InlineData("../a", false)]
    [InlineData("a/../../b", false)]
    [InlineData("a//b", false)]
    [InlineData("/a", false)]
    [InlineData("a\\b", false)]
    [InlineData("C:/a", false)]
    [InlineData("a/./b", false)]
    public void Resource_names_are_relative_paths_inside_their_folder(string name, bool safe)
    {
        // The check and Combine must agree: Combine returns null for exactly the names the check
        // rejects. "a/../../b" climbs one level above its start, while "a/./b" would stay inside
        // and is refused all the same.
        Assert.Equal(safe, ResourcePaths.IsSafeRelativePath(name));
        Assert.Equal(safe, ResourcePaths.Combine(Path.GetTempPath(), name) is not null);
    }

    /// <summary>
    /// Checksums of 2^31 or more come out negative: 0xCBF43926 is 3421780262 unsigned, and
    /// 3421780262 - 4294967296 = -873187034 as an int.
    /// </summary>
    [Theory]
    [InlineData("123456789", unchecked((int)0xCBF43926))]   // the check value of CRC-32/ISO-HDLC
    [InlineData("", 0)]
    [InlineData("a", -390611389)]
    [InlineData("The quick brown fox jumps over the lazy dog", 1095738169)]
    public void Resource_hash_codes_are_the_standard_crc32_as_signed_numbers(string text, int expected)
    {
        // Shipped version lists carry these numbers: any change here strands every installed resource.
        var bytes = System.Text.Encoding.ASCII.GetBytes(text);
        Assert.Equal(expected, ResourceHash.Of(bytes));
        using var f = new TempFolder();
        // The text is repeated to nearly 20,000 bytes: 9 bytes go in 2222 times, which makes
        // 19,998. Math.Max keeps the empty text from dividing by zero and gives an empty file.
        var path = Path.Combine(f.Path, "r.bin");
        // Past the read buffer, so a file is hashed in pieces like a large resource.
        File.WriteAllBytes(path, Enumerable.Repeat(bytes, 20_000 / Math.Max(1, bytes.Length)).SelectMany(b => b).ToArray());
        Assert.Equal(ResourceHash.Of(File.ReadAllBytes(path)), ResourceHash.OfFile(path, out var length));
        Assert.Equal(new FileInfo(path).Length, length);
    }
}
