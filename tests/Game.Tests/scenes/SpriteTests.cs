/*
 * Checks the picture files behind the game's sprites, found through the loader and scenes of a
 * shared SceneFixture. Equipment pictures are loaded by name, decoded, measured and tested for a
 * sensible share of opaque pixels. Sprites named by the two scenes are only checked to exist on
 * disk. Decode does the PNG work itself: it walks the chunks, joins the IDAT data, inflates it and
 * drops each row's filter byte.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine.Widgets;

namespace Game.Tests.Scenes;

/// <summary>The pictures the game loads by name are present, decodable and of the expected size.</summary>
public sealed class SpriteTests(SceneFixture scenes) : IClassFixture<SceneFixture>
{
    public static TheoryData<string> EquipmentPictures()
    {
        var data = new TheoryData<string>();
        // Five stems with 14 tiers give 70 names, "zb/wuqi_1" to "zb/xie_14"; the five icons below
        // bring the theory to 75 cases.
        foreach (var stem in new[] { "wuqi_", "jie_", "tou_", "yifu_", "xie_" })
            for (var tier = 1; tier <= 14; tier++) data.Add("zb/" + stem + tier);
        foreach (var icon in new[] { "equipicon_07", "equipicon_05", "equipicon_06", "equipicon_02", "equipicon_03" }) data.Add(icon);
        return data;
    }

    [Theory]
    [MemberData(nameof(EquipmentPictures))]
    public void Equipment_pictures_are_96_square_rgba_and_not_blank(string name)
    {
        var sprite = scenes.Sprites.Load(name);
        Assert.NotNull(sprite);
        var (w, h, pixels) = Decode(File.ReadAllBytes(sprite.Path));
        Assert.Equal((96, 96), (w, h));
        var opaque = 0;
        // Alpha is the fourth byte of each pixel, hence the start at 3 and the step of 4.
        for (var i = 3; i < pixels.Length; i += 4) if (pixels[i] > 128) opaque++;
        // Of 9216 pixels, 300 to 8916 must be opaque, so both an empty picture and a completely
        // filled one fail.
        Assert.InRange(opaque, 300, 96 * 96 - 300);
    }

    [Fact]
    public void Every_sprite_a_scene_names_exists()
    {
        foreach (var scene in new[] { scenes.Main, scenes.First })
            foreach (var image in scene.Root.GetComponentsInHierarchy<Image>())
                if (image.Sprite is { } s) Assert.True(File.Exists(s.Path), s.Name);
        // The loop above skips images without a sprite, so this one is asserted by itself.
        Assert.NotNull(scenes.Slot("arry_image", 19).Children[0].GetComponent<Image>()!.Sprite);
    }

    // Just enough of PNG to check what the generator writes: 8-bit RGBA, filter 0 rows.
    private static (int W, int H, byte[] Rgba) Decode(byte[] png)
    {
        Assert.Equal(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }, png[..8]);
        int w = 0, h = 0;
        using var idat = new MemoryStream();
        for (var at = 8; at < png.Length;)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            var data = png.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT") idat.Write(data);
            // A chunk is 4 bytes of length, 4 of type, the data and 4 of checksum; the 13-byte
            // IHDR at 8 moves the position to 33.
            at += 12 + len;
        }
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row carries one filter byte before its pixels: 96 by 96 inflates to 96 * 385 =
        // 36960 bytes.
        Assert.Equal(h * (1 + w * 4), bytes.Length);
        var rgba = new byte[w * h * 4];
        for (var y = 0; y < h; y++) Array.Copy(bytes, y * (1 + w * 4) + 1, rgba, y * w * 4, w * 4);
        return (w, h, rgba);
    }
}
