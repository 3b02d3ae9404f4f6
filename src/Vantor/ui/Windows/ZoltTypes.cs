/// <summary>Result codes of the web API and the text keys of their warning windows.</summary>
public partial class ZoltTypes
{
    /// <summary>
    /// The same key is written out as StoredDataNotices.TitleKey, so renaming it in the language
    /// data must reach both constants.
    /// </summary>
    public const string ErrorTitleKey = "Warning.Title.1";
    public const string SuccessTitleKey = "Warning.Title.2";
    /// <summary>
    /// ErrorTextKey falls back to this for a code its table lacks. It is the same text number, 32,
    /// that the table gives None, so the two cases read alike to the player.
    /// </summary>
    public const string GenericErrorTextKey = "Warning.Text.32";
    public const string GenericSuccessTextKey = "Warning.Text.55";

    /// <summary>
    /// Each member has an entry in errorTexts, which holds its body text number. A member added
    /// here without one still compiles and shows the generic error text. The values are explicit,
    /// so inserting a member does not renumber the others.
    /// </summary>
    public enum ErrorCodes
    {
        /// <summary>
        /// Zero is also what an unassigned ErrorCodes field holds, so a code nobody set yields
        /// Warning.Text.32.
        /// </summary>
        None = 0,
        /// <summary>
        /// The number 100 means the opposite in SuccessCode, where it is Found. A raw number has to
        /// be cast to the enum that fits the outcome.
        /// </summary>
        NotFound = 100,
        Add = 101,
        Update = 102,
        Remove = 103,
        Permission = 104,
        ClanCreating = 200,
        ClanSearching = 201,
        ClanProfile = 202,
        ClanAlreadyRegistered = 203,
        ClanMinimumCreation = 204,
        ClanCreationUserRequiriments = 205,
        /// <summary>
        /// Its text number lies outside the run of 1 to 32: 206 gives Warning.Text.56, beyond the
        /// success texts. Text numbers therefore can't be computed from codes and must be looked
        /// up.
        /// </summary>
        ClanFull = 206,
        ClanMemberPromote = 210,
        ClanMemberDemote = 211,
        ClanMemberDismiss = 212,
        ClanMemberApprove = 213,
        ClanMemberDenies = 214,
        ClanMembershipRequest = 215,
        ClanMemberAlreadyInClan = 216,
        CannotInviteYourself = 217,
        ClanRequestList = 218,
        UserRequestList = 219,
        ClanInventory = 220,
        ClanInventoryConsume = 221,
        RankingClan = 301,
        RankingUser = 302,
        RankingFriends = 303,
        /// <summary>
        /// Text order departs from code order here: 401 gives text 27, 402 gives 29, and 28 belongs
        /// to UserSearching (600).
        /// </summary>
        Store = 401,
        StoreConsume = 402,
        ServerResponse = 500,
        UserSearching = 600,
        Exception = 900,
    }

    /// <summary>
    /// Names shared with ErrorCodes carry the same number in both enums. The numbers 203 to 206 and
    /// 216 to 219 exist only as errors. Casting one of them to this enum does not throw:
    /// (SuccessCode)206 misses the table and SuccessTextKey returns Warning.Text.55.
    /// </summary>
    public enum SuccessCode
    {
        None = 0,
        Found = 100,
        Add = 101,
        Update = 102,
        Remove = 103,
        Permission = 104,
        ClanCreating = 200,
        ClanSearching = 201,
        ClanProfile = 202,
        ClanMemberPromote = 210,
        ClanMemberDemote = 211,
        ClanMemberDismiss = 212,
        ClanMemberApprove = 213,
        ClanMemberDenies = 214,
        ClanMembershipRequest = 215,
        /// <summary>
        /// The jump from 215 keeps this number equal to ErrorCodes.ClanInventory.
        /// </summary>
        ClanInventory = 220,
        ClanInventoryConsume = 221,
        RankingClan = 301,
        RankingUser = 302,
        RankingFriends = 303,
        Store = 401,
        StoreConsume = 402,
        ServerResponse = 500,
        /// <summary>
        /// Mapped to 55, so it reads the same as None and as an unlisted code.
        /// </summary>
        UserSearching = 600,
        /// <summary>
        /// The enum decides the message for 900: here it gives the generic success text, 55, while
        /// ErrorCodes.Exception gives 31.
        /// </summary>
        Exception = 900,
    }

    // The body text number of each error; keys 1 to 32 and 56 are error texts.
    private static readonly Dictionary<ErrorCodes, int> errorTexts = new()
    {
        [ErrorCodes.None] = 32,
        [ErrorCodes.NotFound] = 1,
        [ErrorCodes.Add] = 2,
        [ErrorCodes.Update] = 3,
        [ErrorCodes.Remove] = 4,
        [ErrorCodes.Permission] = 5,
        [ErrorCodes.ClanCreating] = 6,
        [ErrorCodes.ClanSearching] = 10,
        [ErrorCodes.ClanProfile] = 11,
        [ErrorCodes.ClanAlreadyRegistered] = 7,
        [ErrorCodes.ClanMinimumCreation] = 8,
        [ErrorCodes.ClanCreationUserRequiriments] = 9,
        [ErrorCodes.ClanFull] = 56,
        [ErrorCodes.ClanMemberPromote] = 12,
        [ErrorCodes.ClanMemberDemote] = 13,
        [ErrorCodes.ClanMemberDismiss] = 14,
        [ErrorCodes.ClanMemberApprove] = 15,
        [ErrorCodes.ClanMemberDenies] = 16,
        [ErrorCodes.ClanMembershipRequest] = 17,
        [ErrorCodes.ClanMemberAlreadyInClan] = 20,
        [ErrorCodes.CannotInviteYourself] = 21,
        [ErrorCodes.ClanRequestList] = 18,
        [ErrorCodes.UserRequestList] = 19,
        [ErrorCodes.ClanInventory] = 22,
        [ErrorCodes.ClanInventoryConsume] = 23,
        [ErrorCodes.RankingClan] = 24,
        [ErrorCodes.RankingUser] = 25,
        [ErrorCodes.RankingFriends] = 26,
        [ErrorCodes.Store] = 27,
        [ErrorCodes.StoreConsume] = 29,
        [ErrorCodes.ServerResponse] = 30,
        [ErrorCodes.UserSearching] = 28,
        [ErrorCodes.Exception] = 31,
    };

    // Keys 33 to 55 are success texts.
    private static readonly Dictionary<SuccessCode, int> successTexts = new()
    {
        [SuccessCode.None] = 55,
        [SuccessCode.Found] = 33,
        [SuccessCode.Add] = 34,
        [SuccessCode.Update] = 35,
        [SuccessCode.Remove] = 36,
        [SuccessCode.Permission] = 37,
        [SuccessCode.ClanCreating] = 38,
        [SuccessCode.ClanSearching] = 39,
        [SuccessCode.ClanProfile] = 40,
        [SuccessCode.ClanMemberPromote] = 41,
        [SuccessCode.ClanMemberDemote] = 42,
        [SuccessCode.ClanMemberDismiss] = 43,
        [SuccessCode.ClanMemberApprove] = 44,
        [SuccessCode.ClanMemberDenies] = 45,
        [SuccessCode.ClanMembershipRequest] = 46,
        [SuccessCode.ClanInventory] = 47,
        [SuccessCode.ClanInventoryConsume] = 48,
        [SuccessCode.RankingClan] = 49,
        [SuccessCode.RankingUser] = 50,
        [SuccessCode.RankingFriends] = 51,
        [SuccessCode.Store] = 52,
        [SuccessCode.StoreConsume] = 53,
        [SuccessCode.ServerResponse] = 54,
        [SuccessCode.UserSearching] = 55,
        [SuccessCode.Exception] = 55,
    };

    /// <summary>The error window's body key; a value outside the table gets the generic error text.</summary>
    public static string ErrorTextKey(ErrorCodes code) =>
        errorTexts.TryGetValue(code, out int n) ? "Warning.Text." + n : GenericErrorTextKey;

    /// <summary>The success window's body key; a value outside the table gets the generic success text.</summary>
    public static string SuccessTextKey(SuccessCode code) =>
        successTexts.TryGetValue(code, out int n) ? "Warning.Text." + n : GenericSuccessTextKey;
}
