/*
 * Covers small helpers: server settings kept in Prefs, byte sizes as text, and tolerant JSON
 * conversion. The server settings need a GameHost, and one with the developer switch on for a
 * stored server to be loaded; the size and JSON tests create no host. The size tests set the
 * current culture and put it back in a finally block, as later tests may run on the same thread.
 */
using System.Globalization;
using Engine;
using Vantor.Util;

namespace Vantor.Tests.foundation.Storage;

public class PrefsUtilTests
{
    [Fact]
    public void Server_data_is_absent_until_the_backend_address_is_stored()
    {
        using var game = new GameHost(developer: true);
        Prefs.SetString(PrefsUtil.keyIPSFS, "10.0.0.2");
        // The SFS key alone is not enough: without a backend value there is no server data at all,
        // not a partly filled one.
        Assert.Null(PrefsUtil.LoadServerData());

        Prefs.SetString(PrefsUtil.keyIPBackend, "https://staging.example.org/api/");
        var data = PrefsUtil.LoadServerData()!;
        // No port was stored, so 8080 is the default for it.
        Assert.Equal(("https://staging.example.org/api/", "10.0.0.2", 8080), (data.ipBackend, data.ipSFS, data.portSFS));
    }

    [Fact]
    public void Saved_server_data_reads_back_and_the_dev_switch_is_one_or_zero()
    {
        using var game = new GameHost(developer: true);
        PrefsUtil.SaveServerData(new PrefsUtil.ServerData { ipBackend = "https://b.example.org/api/", ipSFS = "s.example.org", portSFS = 9933 });
        var data = PrefsUtil.LoadServerData()!;
        Assert.Equal(("https://b.example.org/api/", "s.example.org", 9933), (data.ipBackend, data.ipSFS, data.portSFS));

        PrefsUtil.SetDevDebug(true);
        Assert.Equal(1, Prefs.GetInt(PrefsUtil.keyDevDebug));
        Assert.True(PrefsUtil.GetDevDebug());
        PrefsUtil.SetDevDebug(false);
        Assert.False(PrefsUtil.GetDevDebug());
    }
}

public class DeveloperSwitchTests
{
    [Fact]
    public void A_stored_server_override_acts_only_on_a_start_with_the_developer_switch()
    {
        foreach (bool developer in new[] { false, true })
        {
            using var game = new GameHost(developer: developer);
            PrefsUtil.SaveServerData(new PrefsUtil.ServerData { ipBackend = "https://elsewhere.example.org/api/", ipSFS = "elsewhere.example.org", portSFS = 9933 });
            Assert.Equal(developer, PrefsUtil.LoadServerData() is not null);
        }
    }
}

public class BinaryUtilTests
{
    /// <summary>
    /// The unit is chosen by powers of 1000 but the value is divided by powers of 1024: 1,000,000
    /// reaches the MB threshold, yet 1,000,000 / 1,048,576 gives 0.95, while 999,999 / 1,024 gives
    /// 976.56 KB.
    /// </summary>
    [Theory]
    [InlineData(999_999L, "976.56 KB")]
    [InlineData(1_000_000L, "0.95 MB")]
    [InlineData(999L, "999.00 Byte")]
    [InlineData(0L, "0.00 Byte")]
    [InlineData(1_000_000_000L, "0.93 GB")]
    public void ToSizeAutomagically_picks_the_unit_by_decimal_thresholds(long value, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
            Assert.Equal(expected, BinaryUtil.ToSizeAutomagically(value));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void ToSize_uses_the_device_decimal_sign()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("pt-BR");
            Assert.Equal("1,50 KB", BinaryUtil.ToSize(1536, BinaryUtil.SizeUnits.KB));
        }
        finally { CultureInfo.CurrentCulture = before; }
    }
}

public class JsonUtilTests
{
    /// <summary>
    /// Holds a getter that throws, a public field and, once set, a reference to itself, so the
    /// serializer has to drop single members and still keep the rest.
    /// </summary>
    public sealed class Record
    {
        public string Name { get; set; } = "ok";
        public int Broken => throw new InvalidOperationException("no");
        public int count = 2;
        public Record? Self { get; set; }
    }

    [Fact]
    public void TryToSerialize_leaves_out_failing_members_and_loops()
    {
        var r = new Record();
        r.Self = r;
        string json = JsonUtil.TryToSerialize(r);
        Assert.Equal("{\"Name\":\"ok\",\"count\":2}", json);
        Assert.Equal("null", JsonUtil.TryToSerialize(null));
    }

    public sealed class Target
    {
        public string Name { get; set; } = "";
        public int Level { get; set; }
        public int score;
    }

    [Fact]
    public void TryToDeserialize_skips_members_of_the_wrong_kind_and_gives_the_default_for_broken_text()
    {
        // Keys match without regard to case, so name fills Name; "high" is no int, so Level keeps
        // 0 and reading goes on to score, a field.
        var t = JsonUtil.TryToDeserialize<Target>("""{"name":"Ana","Level":"high","score":7}""")!;
        Assert.Equal(("Ana", 0, 7), (t.Name, t.Level, t.score));
        Assert.Null(JsonUtil.TryToDeserialize<Target>("{ broken"));
    }

    [Fact]
    public void SerializeException_lists_type_message_trace_and_data()
    {
        // The exception is not thrown, so its StackTrace is null and SerializeException has to
        // cope with that. Entries of Data become properties beside Type and Message.
        var e = new InvalidOperationException("bad state");
        e.Data["placement"] = "rewarded";
        string json = JsonUtil.SerializeException(e);
        var doc = System.Text.Json.JsonDocument.Parse(json).RootElement;
        Assert.Equal("System.InvalidOperationException", doc.GetProperty("Type").GetString());
        Assert.Equal("bad state", doc.GetProperty("Message").GetString());
        Assert.Equal("rewarded", doc.GetProperty("placement").GetString());
        // JSON escapes line breaks inside strings, so a raw one can only come from indented
        // output.
        Assert.Contains('\n', json);
    }
}
