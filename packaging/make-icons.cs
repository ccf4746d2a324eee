// Makes every icon file of the game from the one drawing, packaging/linux/icons/scalable/com.example.Parkside.svg:
// the window's PNG in content/, the Linux PNGs, the Windows .ico and the macOS .icns. Run from the repository
// after changing the drawing: dotnet run packaging/make-icons.cs (needs rsvg-convert, Debian's librsvg2-bin).
using System.Buffers.Binary;
using System.Diagnostics;

var root = Path.GetFullPath(args.Length > 0 ? args[0] : ".");
var svg = Path.Combine(root, "packaging/linux/icons/scalable/com.example.Parkside.svg");
var scratch = Directory.CreateTempSubdirectory("parkside-icons-").FullName;
try
{
    var png = new Dictionary<int, byte[]>();
    foreach (var size in new[] { 16, 24, 32, 48, 64, 128, 256, 512, 1024 })
    {
        var file = Path.Combine(scratch, $"{size}.png");
        using var rsvg = Process.Start("rsvg-convert", ["-w", $"{size}", "-h", $"{size}", "-o", file, svg]);
        rsvg.WaitForExit();
        if (rsvg.ExitCode != 0)
        {
            Console.Error.WriteLine($"rsvg-convert failed at {size} px");
            return 1;
        }
        png[size] = File.ReadAllBytes(file);
    }
    File.WriteAllBytes(Path.Combine(root, "content/icon.png"), png[256]);
    File.WriteAllBytes(Path.Combine(root, "packaging/linux/icons/128x128/com.example.Parkside.png"), png[128]);
    File.WriteAllBytes(Path.Combine(root, "packaging/linux/icons/256x256/com.example.Parkside.png"), png[256]);
    File.WriteAllBytes(Path.Combine(root, "packaging/windows/Parkside.ico"), Ico([.. new[] { 16, 24, 32, 48, 64, 128, 256 }.Select(s => (s, png[s]))]));
    File.WriteAllBytes(Path.Combine(root, "packaging/macos/Parkside.icns"), Icns(
    [
        ("icp4", png[16]), ("icp5", png[32]), ("icp6", png[64]), ("ic07", png[128]), ("ic08", png[256]), ("ic09", png[512]),
        ("ic10", png[1024]), ("ic11", png[32]), ("ic12", png[64]), ("ic13", png[256]), ("ic14", png[512]),
    ]));
    Console.WriteLine("icons written");
    return 0;
}
finally
{
    Directory.Delete(scratch, recursive: true);
}

// An icon directory of PNG images, which every Windows since Vista reads at any size.
static byte[] Ico((int Size, byte[] Png)[] images)
{
    var header = 6 + (16 * images.Length);
    var ico = new byte[header + images.Sum(i => i.Png.Length)];
    BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(2), 1);
    BinaryPrimitives.WriteUInt16LittleEndian(ico.AsSpan(4), (ushort)images.Length);
    var offset = header;
    for (var i = 0; i < images.Length; i++)
    {
        var (size, data) = images[i];
        var entry = ico.AsSpan(6 + (16 * i));
        entry[0] = entry[1] = (byte)(size >= 256 ? 0 : size);
        BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32);
        BinaryPrimitives.WriteUInt32LittleEndian(entry[8..], (uint)data.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(entry[12..], (uint)offset);
        data.CopyTo(ico, offset);
        offset += data.Length;
    }
    return ico;
}

// Apple's icon family: a big-endian length after each four-letter type, every image a PNG.
static byte[] Icns((string Type, byte[] Png)[] images)
{
    var icns = new byte[8 + images.Sum(i => 8 + i.Png.Length)];
    "icns"u8.CopyTo(icns);
    BinaryPrimitives.WriteUInt32BigEndian(icns.AsSpan(4), (uint)icns.Length);
    var offset = 8;
    foreach (var (type, data) in images)
    {
        System.Text.Encoding.ASCII.GetBytes(type).CopyTo(icns, offset);
        BinaryPrimitives.WriteUInt32BigEndian(icns.AsSpan(offset + 4), (uint)(8 + data.Length));
        data.CopyTo(icns, offset + 8);
        offset += 8 + data.Length;
    }
    return icns;
}
