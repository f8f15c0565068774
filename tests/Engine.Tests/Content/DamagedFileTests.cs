using System.IO.Compression;
using System.Text;
using Buccaneer.Engine;

namespace Buccaneer.Engine.Tests;

/// <summary>
/// Files damaged the way real files get damaged (a streaming writer's header, a bad byte, a
/// compressed layer that unpacks to far more than it should): each ends in a content error that
/// names the file, or loads, never in another exception.
/// </summary>
public class DamagedFileTests
{
    /// <summary>A 16-bit mono WAV at 8 kHz with a fmt chunk and a data chunk of the given header size.</summary>
    private static byte[] Wav(int samples, uint dataSizeField, uint fmtSizeField = 16)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0xFFFFFFFFu); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(fmtSizeField);
        w.Write((ushort)1); w.Write((ushort)1); w.Write(8000); w.Write(16000); w.Write((ushort)2); w.Write((ushort)16);
        w.Write("data"u8); w.Write(dataSizeField);
        w.Write(new byte[samples * 2]);
        return ms.ToArray();
    }

    [Theory]
    [InlineData(0xFFFFFFFFu)] // what a writer that streamed the file leaves
    [InlineData(0x7FFFFFF0u)]
    public void A_wav_whose_data_size_runs_past_the_end_is_as_long_as_its_samples(uint dataSize)
    {
        using var fx = new ContentFixture();
        fx.Write("sounds/stream.wav", Wav(4000, dataSize));
        Assert.Equal(0.5f, fx.Content.LoadAudio("sounds/stream").Length, 3);
    }

    [Fact]
    public void A_wav_whose_fmt_size_runs_past_the_end_is_a_content_error()
    {
        using var fx = new ContentFixture();
        fx.Write("sounds/bad.wav", Wav(10, 20, fmtSizeField: 0xFFFFFFFF));
        var ex = Assert.Throws<ContentException>(() => fx.Content.LoadAudio("sounds/bad"));
        Assert.Contains("sounds/bad.wav", ex.Message);
    }

    [Fact]
    public void Invalid_utf8_in_a_content_string_names_the_file_and_the_line()
    {
        using var fx = new ContentFixture();
        var text = Encoding.UTF8.GetBytes("{\"objects\": [\n  {\"name\": \"Crab X\"}\n]}");
        int at = Array.IndexOf(text, (byte)'X');
        text[at] = 0xC3; // a lead byte with no continuation
        fx.Write("scenes/Bad.scene.json", text);
        var ex = Assert.Throws<ContentException>(() => fx.BuildScene("Bad"));
        Assert.StartsWith("scenes/Bad.scene.json", ex.Message);
        Assert.Contains("not UTF-8 text (line 2)", ex.Message);
    }

    [Fact]
    public void A_compressed_layer_that_inflates_past_its_tile_count_stops_there()
    {
        using var fx = new ContentFixture();
        // 64 MiB of zeros in a few kilobytes, for a 4 x 2 layer that needs 32 bytes.
        var ms = new MemoryStream();
        using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 64; i++) z.Write(zeros);
        }
        fx.Write("levels/Bomb.tmj", $$"""
            {"type": "map", "orientation": "orthogonal", "infinite": false, "width": 4, "height": 2, "tilewidth": 32, "tileheight": 32,
             "tilesets": [{"firstgid": 1, "source": "tiles.tsj"}],
             "layers": [{"type": "tilelayer", "name": "Terrain", "width": 4, "height": 2, "x": 0, "y": 0, "visible": true, "opacity": 1,
               "encoding": "base64", "compression": "zlib", "data": "{{Convert.ToBase64String(ms.ToArray())}}"}]}
            """);
        fx.Write("scenes/Level.scene.json", """{"map": "levels/Bomb.tmj"}""");

        long before = GC.GetAllocatedBytesForCurrentThread();
        var ex = Assert.Throws<ContentException>(() => fx.BuildScene("Level"));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.StartsWith("levels/Bomb.tmj", ex.Message);
        Assert.Contains("more than the 32 bytes", ex.Message);
        Assert.True(allocated < 16 << 20, $"{allocated >> 20} MiB allocated to refuse a 32-byte layer");
    }
}
