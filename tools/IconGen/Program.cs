using Raylib_cs;
using TowerRun.Game.Content.Skins;

// Writes the program's icon: the first cube skin as the shop pictures it, as a PNG (raylib encodes it, as it does
// the screenshots). Usage: IconGen FILE [SIZE]; the release script calls it.
if (args.Length is < 1 or > 2 || (args.Length == 2 && !int.TryParse(args[1], out _)))
{
    Console.Error.WriteLine("usage: IconGen FILE.png [SIZE]");
    return 2;
}
int size = args.Length == 2 ? int.Parse(args[1]) : 256;
var picture = ShopArt.CubePicture(1, size);
unsafe
{
    fixed (byte* pixels = picture.Pixels)
    {
        var image = new Image { Data = pixels, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.ExportImage(image, args[0]))
        {
            Console.Error.WriteLine($"IconGen: {args[0]} could not be written");
            return 1;
        }
    }
}
return 0;
