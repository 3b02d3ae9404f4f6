using DervinUtil;
using Engine;

namespace Vantor;

/// <summary>
/// The clan screens' notice board: a screen that changes clan data fires, every live screen
/// that shows it redraws. <see cref="ClanRequestUpdateId"/> counts the request changes so a
/// screen hidden at the time can tell it missed one.
/// </summary>
public static class ClanEvents
{
    public const string Prefix = "ClanEvents_";

    private sealed class Board
    {
        public MyObservableEvent<ClanBadge> ClanBadgeUpdate = new(Prefix + nameof(ClanBadgeUpdate));
        public int ClanRequestUpdateId;
        public MyObservableEvent ClanUpdate = new(Prefix + nameof(ClanUpdate));
        public MyObservableEvent ClanMembersUpdate = new(Prefix + nameof(ClanMembersUpdate));
        public MyObservableEvent ClanRequestUpdate = new(Prefix + nameof(ClanRequestUpdate));
        public MyObservableEvent ClanMottoUpdate = new(Prefix + nameof(ClanMottoUpdate));
        public MyObservableEvent ClanMotdUpdate = new(Prefix + nameof(ClanMotdUpdate));
        public MyObservableEvent UserClanRequestUpdate = new(Prefix + nameof(UserClanRequestUpdate));
        public MyObservableEvent ClanNameUpdate = new(Prefix + nameof(ClanNameUpdate));

        public Board()
        {
            // The first observer, so the count is raised before any screen's observer runs.
            ClanRequestUpdate.ObserveEvent(() => ClanRequestUpdateId++);
        }
    }

    private static readonly HostLocal<Board> BoardSlot = new(() => new Board());
    private static Board B => BoardSlot.Value;

    public static MyObservableEvent<ClanBadge> ClanBadgeUpdate { get => B.ClanBadgeUpdate; set => B.ClanBadgeUpdate = value; }
    public static int ClanRequestUpdateId { get => B.ClanRequestUpdateId; set => B.ClanRequestUpdateId = value; }
    public static MyObservableEvent ClanUpdate { get => B.ClanUpdate; set => B.ClanUpdate = value; }
    public static MyObservableEvent ClanMembersUpdate { get => B.ClanMembersUpdate; set => B.ClanMembersUpdate = value; }
    public static MyObservableEvent ClanRequestUpdate { get => B.ClanRequestUpdate; set => B.ClanRequestUpdate = value; }
    public static MyObservableEvent ClanMottoUpdate { get => B.ClanMottoUpdate; set => B.ClanMottoUpdate = value; }
    public static MyObservableEvent ClanMotdUpdate { get => B.ClanMotdUpdate; set => B.ClanMotdUpdate = value; }
    public static MyObservableEvent UserClanRequestUpdate { get => B.UserClanRequestUpdate; set => B.UserClanRequestUpdate = value; }
    public static MyObservableEvent ClanNameUpdate { get => B.ClanNameUpdate; set => B.ClanNameUpdate = value; }
}
