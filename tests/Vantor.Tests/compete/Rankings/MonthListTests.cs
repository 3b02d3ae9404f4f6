using Engine;

namespace Vantor.Tests.compete.Rankings;

/// <summary>The month list of the rankings popup, on the host's injected clock (UTC−3).</summary>
public sealed class MonthListTests
{
    public static TheoryData<DateTime, string, string, int> Cases => new()
    {
        // At 01:00 UTC on the 1st it is still the last day of the previous month in UTC−3.
        { new DateTime(2025, 7, 1, 1, 0, 0, DateTimeKind.Utc), "6/2025", "1/2024", 18 },
        { new DateTime(2025, 7, 1, 3, 0, 0, DateTimeKind.Utc), "7/2025", "1/2024", 19 },
        { new DateTime(2024, 1, 15, 12, 0, 0, DateTimeKind.Utc), "1/2024", "1/2024", 1 },
        // From 31 January the chain of days reaches 31 December after midnight.
        { new DateTime(2024, 1, 31, 12, 0, 0, DateTimeKind.Utc), "1/2024", "12/2023", 2 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_list_runs_from_the_current_month_back_to_the_first_ranked_month(DateTime utcNow, string first, string last, int count)
    {
        using var game = new GameHost();
        Tools.Clock = new FixedClock(new DateTimeOffset(utcNow));
        var o = new SceneObject("Popup");
        o.SetActive(false);
        var p = o.AddComponent<PopupRankingNovo>();
        p.createDatas();
        Assert.Equal(count, p.datas.Count);
        Assert.Equal(first, p.datas[0].Mes + "/" + p.datas[0].Ano);
        Assert.Equal(last, p.datas[^1].Mes + "/" + p.datas[^1].Ano);
        Assert.All(p.datas, d => Assert.Equal(0, d.Tipo));
    }

    [Fact]
    public void A_hundred_entries_at_most()
    {
        using var game = new GameHost();
        Tools.Clock = new FixedClock(new DateTimeOffset(new DateTime(2040, 1, 10, 12, 0, 0, DateTimeKind.Utc)));
        var o = new SceneObject("Popup");
        o.SetActive(false);
        var p = o.AddComponent<PopupRankingNovo>();
        p.createDatas();
        Assert.Equal(100, p.datas.Count);
    }
}
