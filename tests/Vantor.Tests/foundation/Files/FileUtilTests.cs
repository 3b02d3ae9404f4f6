/*
 * Runs the file, compression, time and clone helpers against real bytes, real folders and a
 * stepped game clock. Tests that write files do so in a folder obtained from GameHost.NewFolder.
 * The assets forms of FileUtil and the VantorUtil calls are not handed a host, so a GameHost has
 * to be running before they are used. The clone tests need neither and work on a small graph of
 * Seat objects.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Engine;

namespace Vantor.Tests.foundation.Files;

public class FileUtilTests
{
    /// <summary>
    /// A size moves up once it is more than half of the next unit: 512 stays in Bytes, while 513 /
    /// 1024 is shown as 0.5KB. PB is the last unit, so long.MaxValue, about 2^63, gives 2^63 / 2^50
    /// = 8,192.
    /// </summary>
    [Theory]
    [InlineData(0L, "0.0Bytes")]
    [InlineData(512L, "512.0Bytes")]
    [InlineData(513L, "0.5KB")]
    [InlineData(1024L, "1.0KB")]
    [InlineData(1536L, "1.5KB")]
    [InlineData(1_048_576L, "1.0MB")]
    [InlineData(5_000_000_000L, "4.7GB")]
    [InlineData(1L << 50, "1.0PB")]
    [InlineData(long.MaxValue, "8,192.0PB")]
    public void FormatSize_moves_up_a_unit_past_half_of_it(long count, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Fixes the decimal point and the thousands comma that the expected texts contain.
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, FileUtil.FormatSize(count));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(70_000)]
    public void Compress_then_Decompress_gives_the_bytes_back_as_a_raw_deflate_stream(int size)
    {
        var random = new GameRandom((ulong)size);
        var data = new byte[size];
        // Every seventh byte is random and the rest are 'a', so the data is neither trivial nor
        // incompressible. The size is the seed, which keeps each case repeatable, and 70,000 bytes
        // is more than deflate's 32 KB window.
        for (int i = 0; i < size; i++) data[i] = (byte)(i % 7 == 0 ? random.Range(0, 256) : 'a');

        byte[] packed = FileUtil.Compress(data);
        Assert.Equal(data, FileUtil.Decompress(packed));

        // No gzip magic and no zlib header (a zlib header is a multiple of 31 with method 8).
        Assert.False(packed.Length >= 2 && packed[0] == 0x1F && packed[1] == 0x8B);
        Assert.False(packed.Length >= 2 && (packed[0] & 0x0F) == 8 && ((packed[0] << 8) | packed[1]) % 31 == 0);

        // Reads the result with the platform's own inflater, so a private format that just
        // Decompress understands would fail.
        using var inflate = new DeflateStream(new MemoryStream(packed), CompressionMode.Decompress);
        using var output = new MemoryStream();
        inflate.CopyTo(output);
        Assert.Equal(data, output.ToArray());
    }

    [Fact]
    public void Decompress_of_a_broken_stream_throws()
    {
        Assert.ThrowsAny<InvalidDataException>(() => FileUtil.Decompress([0xFF, 0xFF, 0xFF, 0xFF]));
    }

    [Fact]
    public void Text_files_are_written_without_a_mark_with_a_line_break_and_read_honouring_a_mark()
    {
        string dir = GameHost.NewFolder();
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, "log.txt");
            FileUtil.WriteToFile(path, "ação");
            FileUtil.AppendToFile(path, "∞");
            // Compares bytes and not text, because a byte order mark or a \r\n line end would be
            // easy to miss in a string.
            Assert.Equal("ação\n∞\n"u8.ToArray(), File.ReadAllBytes(path));

            string marked = Path.Combine(dir, "marked.txt");
            // Starts the file with the UTF-8 mark, which the read must use up and not return as a
            // first character.
            File.WriteAllBytes(marked, [.. Encoding.UTF8.Preamble, .. "º"u8]);
            Assert.Equal("º", FileUtil.ReadFromFile(marked));
            Assert.Throws<FileNotFoundException>(() => FileUtil.ReadFromFile(Path.Combine(dir, "none.txt")));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void The_assets_forms_work_in_the_assets_folder_and_refuse_paths_outside_it()
    {
        string root = GameHost.NewFolder();
        using var game = new GameHost(root, assets: Path.Combine(root, "assets"));
        Directory.CreateDirectory(game.Host.Folders.AssetsPath);
        FileUtil.WriteToStreammingAssetsFile("note.txt", "olá");
        FileUtil.WriteToStreammingAssetsFile("blob.bin", [1, 2]);
        // The text form adds a line break on writing and the read gives it back, while the byte
        // form stores just what it was given.
        Assert.Equal("olá\n", FileUtil.ReadFromStreammingAssetsFile("note.txt"));
        Assert.Equal([1, 2], FileUtil.ReadFromStreammingAssetsFileAsBytes("blob.bin"));
        // An ArgumentException, and not a FileNotFoundException, shows that the path is refused
        // for leaving the folder and not because the file is absent.
        Assert.Throws<ArgumentException>(() => FileUtil.ReadFromStreammingAssetsFile("../data/x"));
    }
}

public class VantorUtilTests
{
    [Fact]
    public void Pause_freezes_game_time_and_resume_restores_normal_speed()
    {
        using var game = new GameHost();
        VantorUtil.PauseGame();
        game.Step(10);
        Assert.Equal(0.0, game.Host.Clock.Time);

        VantorUtil.ResumeGame();
        Assert.Equal(1f, game.Host.Clock.TimeScale);
        VantorUtil.ChangeTimeScale(2f);
        game.Step(6);
        // Six steps at double speed give 0.2, which is 6 / 60 × 2 at sixty steps a second. The ten
        // paused steps added nothing.
        Assert.Equal(0.2, game.Host.Clock.Time, 5);
    }
}

public class CloneToolsTests
{
    public sealed class Seat
    {
        public string Name { get; set; } = "";
        public List<int> Cards { get; set; } = new();
        /// <summary>
        /// A field, while the other two members are properties, so the clone has to carry over both
        /// kinds.
        /// </summary>
        public Seat? Partner;
    }

    [Fact]
    public void DeepClone_copies_the_graph_apart_keeping_shared_and_circular_references()
    {
        var a = new Seat { Name = "a", Cards = [1, 2] };
        var b = new Seat { Name = "b", Partner = a };
        // Closes a circle between a and b. A copy that did not remember the objects it had already
        // cloned would never end.
        a.Partner = b;

        var copy = CloneTools.DeepClone(a)!;
        Assert.NotSame(a, copy);
        Assert.Equal("b", copy.Partner!.Name);
        // Following the circle inside the copy must lead back to the copy, not to a.
        Assert.Same(copy, copy.Partner.Partner);

        // Changing the copy's list shows that the list itself was cloned and not just the
        // reference to it.
        copy.Cards.Add(3);
        Assert.Equal([1, 2], a.Cards);
        Assert.Null(CloneTools.DeepClone<Seat?>(null));
    }
}
