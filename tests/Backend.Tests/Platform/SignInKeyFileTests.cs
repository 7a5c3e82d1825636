using Trovala.Backend.Platform.Signing;

namespace Trovala.Backend.Tests.Platform;

public class SignInKeyFileTests
{
    [Fact]
    public void Starts_racing_on_a_new_folder_all_get_the_one_key_the_file_keeps()
    {
        // Two processes over one data folder can make their keys at the same moment: each must end up with the key
        // the file holds, or one of them signs what the other refuses.
        for (var round = 0; round < 40; round++)
        {
            using var folder = new TempFolder();
            using var start = new Barrier(6);
            var keys = new byte[6][];
            var threads = Enumerable.Range(0, keys.Length).Select(i => new Thread(() =>
            {
                start.SignalAndWait();
                keys[i] = SignInKeyFile.LoadOrCreate(folder.Path);
            })).ToArray();
            foreach (var t in threads) t.Start();
            foreach (var t in threads) t.Join();

            var kept = Convert.FromBase64String(File.ReadAllText(Path.Combine(folder.Path, SignInKeyFile.FileName)));
            Assert.All(keys, k => Assert.Equal(kept, k));
            Assert.Single(Directory.GetFiles(folder.Path, SignInKeyFile.FileName + "*"));
        }
    }

    [Fact]
    public void An_unusable_key_file_is_replaced_and_the_new_key_kept()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, SignInKeyFile.FileName);
        File.WriteAllText(path, "not a key");

        var key = SignInKeyFile.LoadOrCreate(folder.Path);

        Assert.Equal(SignInKeyFile.KeyBytes, key.Length);
        Assert.Equal(key, SignInKeyFile.LoadOrCreate(folder.Path));
        Assert.Equal(key, Convert.FromBase64String(File.ReadAllText(path)));
    }
}
