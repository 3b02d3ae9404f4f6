// The clan enumerations of the web API, sent and read as their numbers.
public partial class ZoltTypes
{
    public enum ClanTypes
    {
        Main = 0,
        Squad = 10,
    }

    /// <summary>Ranks of the clan service: a higher number is a higher rank.</summary>
    public enum ClanRoles
    {
        None = 0,
        Recruit = 10,
        Soldier = 20,
        SquadCommander = 30,
        General = 40,
        Owner = 100,
    }

    public enum ClanRequestType
    {
        /// <summary>The clan invited the player.</summary>
        Invite = 0,
        /// <summary>The player asked to join.</summary>
        Request = 1,
        /// <summary>Query filter only.</summary>
        All = 2,
    }

    public enum ClanRequestStatus
    {
        None = 0,
        Pending = 1,
        Accepted = 2,
        Declined = 3,
        Canceled = 4,
        Expired = 5,
        /// <summary>Query filter only.</summary>
        All = 6,
    }

    public enum ClanManageAction
    {
        Accept = 1,
        Decline = 2,
        Promote = 10,
        Demote = 20,
        Dismiss = 30,
    }

    public enum ClanRequestAction
    {
        Approve = 10,
        Denies = 20,
    }
}

