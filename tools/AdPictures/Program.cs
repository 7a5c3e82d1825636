using StbImageWriteSharp;
using Trovala.Engine.Rendering;
using Trovala.Tools.AdPictures;

// Draws the platform stand-in's image-ad pictures into assets/backend/cdn/ads/ (run from the repository root);
// "--check" only reports files that are missing or differ from what would be drawn (exit code 1).
var check = args.Contains("--check");
if (args.Any(a => a != "--check"))
{
    Console.Error.WriteLine("usage: AdPictures [--check]");
    return 2;
}
var folder = Path.Combine("assets", "backend", "cdn", "ads");
if (!Directory.Exists(Path.Combine("assets", "backend")))
{
    Console.Error.WriteLine("Run from the repository root (no assets/backend here).");
    return 2;
}

var pictures = new List<(string File, ImageData Image)>();
foreach (var art in AdCatalogue.All) pictures.Add((art.File, AdPainter.Paint(art)));
pictures.Add((AdCatalogue.BrokenFile, AdPainter.PaintStrip()));

var stale = 0;
Directory.CreateDirectory(folder);
foreach (var (file, image) in pictures)
{
    using var png = new MemoryStream();
    new ImageWriter().WritePng(image.Rgba, image.Width, image.Height, ColorComponents.RedGreenBlueAlpha, png);
    var bytes = png.ToArray();
    var path = Path.Combine(folder, file);
    var current = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
    if (current) continue;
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
