/*
 * Finds the pictures matching a pattern, decodes them, and draws them into a grid of equal cells
 * saved as one PNG. It throws when nothing matches or a file cannot be decoded, before any sheet
 * is written.
 */
using SkiaSharp;

namespace AssetGenerator;

/// <summary>
/// Lays generated pictures out on one sheet for review; the sheet is a working aid, not a game asset.
/// </summary>
internal static class ContactSheet
{
    public static void Write(string assetRoot, string pattern, string sheetPath, int cellWidth, int columns)
    {
        // Ordinal sorting gives the same cell order on every machine.
        var files = Directory.GetFiles(assetRoot, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList();
        if (files.Count == 0)
        {
            throw new InvalidOperationException($"No pictures match {pattern} under {assetRoot}");
        }

        var images = files.Select(f => SKBitmap.Decode(f) ?? throw new InvalidOperationException($"Not a picture: {f}")).ToList();
        // All pictures are decoded first because the tallest one, fitted to the cell width, sets
        // the row height: 300 by 420 at width 150 gives 210.
        var cellHeight = images.Max(i => (int)MathF.Ceiling(i.Height * (cellWidth / (float)Math.Max(i.Width, 1))));
        // The cap stops one very tall picture from stretching every row. A 100 by 1000 picture at
        // width 150 gets a cell of 450 and is drawn 45 wide.
        cellHeight = Math.Min(cellHeight, cellWidth * 3);
        // Rounds up, so 10 pictures in 4 columns take 3 rows; columns must be at least 1.
        var rows = (images.Count + columns - 1) / columns;
        const int gap = 12;
        var info = new SKImageInfo(columns * (cellWidth + gap) + gap, rows * (cellHeight + gap) + gap);
        using var surface = SKSurface.Create(info);
        var canvas = surface.Canvas;
        canvas.Clear(new SKColor(0x3A, 0x3F, 0x46));
        using var checker = new SKPaint { Color = new SKColor(0x4A, 0x50, 0x58) };
        for (var i = 0; i < images.Count; i++)
        {
            var image = images[i];
            // The smaller ratio keeps the proportions and fits both sides; small pictures are
            // enlarged.
            var scale = Math.Min(cellWidth / (float)image.Width, cellHeight / (float)image.Height);
            var x = gap + i % columns * (cellWidth + gap);
            var y = gap + i / columns * (cellHeight + gap);
            canvas.DrawRect(x, y, cellWidth, cellHeight, checker);
            var dest = SKRect.Create(x, y, image.Width * scale, image.Height * scale);
            using var img = SKImage.FromBitmap(image);
            canvas.DrawImage(img, dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            image.Dispose();
        }

        using var snapshot = surface.Snapshot();
        using var data = snapshot.Encode(SKEncodedImageFormat.Png, 100);
        // GetFullPath gives even a bare file name a parent folder to create.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(sheetPath))!);
        File.WriteAllBytes(sheetPath, data.ToArray());
        Console.WriteLine($"Sheet of {files.Count} pictures: {sheetPath}");
    }
}
