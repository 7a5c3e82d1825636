using Trovala.Tools.AdPictures;

// Draws the platform stand-in's image-ad pictures into assets/backend/cdn/ads/ (run from the repository root);
// "--check" only reports files that are missing or differ from what would be drawn (exit code 1).
var check = args.Contains("--check");
if (args.Any(a => a != "--check"))
{
    Console.Error.WriteLine("usage: AdPictures [--check]");
    return 2;
}
if (!Directory.Exists(Path.Combine("assets", "backend")))
{
    Console.Error.WriteLine("Run from the repository root (no assets/backend here).");
    return 2;
}

var stale = 0;
Directory.CreateDirectory(AdPictureFiles.Folder);
foreach (var (file, bytes) in AdPictureFiles.Render())
{
    var path = Path.Combine(AdPictureFiles.Folder, file);
    if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes)) continue;
    stale++;
    if (check)
    {
        Console.WriteLine($"stale: {file}");
        continue;
    }
    File.WriteAllBytes(path, bytes);
    Console.WriteLine($"written: {file}");
}
if (check && stale == 0) Console.WriteLine("All ad pictures are current.");
return check && stale > 0 ? 1 : 0;
