using Atelier.Engine;
using Atelier.Game.Art;

// The game's icon, as its art code paints it, in the files the desktops want: a PNG of every size
// (atelier-512.png … atelier-16.png), a Windows "atelier.ico" and a macOS "atelier.icns".
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("Usage: Atelier.Icons FOLDER   (writes the game's icon files into FOLDER)");
    return 2;
}
var folder = Path.GetFullPath(args[0]);
Directory.CreateDirectory(folder);
var images = GalleryArt.IconSizes.Select(size => new IconFiles.Image(size, GalleryArt.GameIcon(size).EncodeToPNG())).ToList();
foreach (var image in images) File.WriteAllBytes(Path.Combine(folder, $"atelier-{image.Size}.png"), image.Png);
File.WriteAllBytes(Path.Combine(folder, "atelier.ico"), IconFiles.Ico(images.Where(i => i.Size <= 256).ToList()));
File.WriteAllBytes(Path.Combine(folder, "atelier.icns"), IconFiles.Icns(images));
Console.WriteLine($"icons: {images.Count} sizes, atelier.ico and atelier.icns in {folder}");
return 0;
