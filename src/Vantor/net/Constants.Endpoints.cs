/*
 * Builds web API addresses from one base address by plain string concatenation. GetEndpoints
 * passes the current base to the Endpoints constructor, whose readonly fields are filled once. An
 * instance that is kept therefore holds its old base after the setting changes, so call
 * GetEndpoints again to pick up a new one.
 */
namespace Lumeris;

public static partial class Constants
{
    /// <summary>A new record each call, so it carries the base address in force now.</summary>
    public static Endpoints GetEndpoints() => new(ApiBaseURL);

    /// <summary>
    /// The web API's endpoints: relative controller paths that the callback client appends to
    /// <see cref="ApiURL"/>, and complete addresses for the awaitable path.
    /// </summary>
    public sealed class Endpoints(string apiBaseURL)
    {
        /// <summary>
        /// The base must end in a slash, because no separator is added: "api/" gives
        /// "api/Content/getAll", while "api" would give "apiContent/getAll".
        /// </summary>
        public readonly string ApiURL = apiBaseURL;
        public readonly string Login = "login";
        public readonly string LoginRomano = "loginRomano";
        public readonly string UserData = "userdata";
        public readonly string UserDataRomano = "userdataRomano";
        public readonly string UserDetails = "UserDetails";
        public readonly string UserDetailsRomano = "UserDetailsRomano";
        public readonly string UserDetailsInfo = "UserDetailsInfo";
        public readonly string UserDetailsInfoRomano = "UserDetailsInfoRomano";
        /// <summary>
        /// The path keeps the server's own word, so renaming the field must leave this text alone.
        /// </summary>
        public readonly string UserDetailsAchievements = "UserDetailsConquistas";
        public readonly string UserDetailsAchievementsRomano = "UserDetailsConquistasRomano";
        public readonly string UserDetailsPartidas = "UserDetailsPartidas";
        public readonly string UserDetailsPartidasRomano = "UserDetailsPartidasRomano";
        public readonly string UserProfile = "PerfilUsuario";
        public readonly string Achievements = "Achievement";
        /// <summary>
        /// Already holds the base; prefixing ApiURL again would double it.
        /// </summary>
        public readonly string StoreItems = apiBaseURL + "Content/getAllStoreItems";
        public readonly string AddRating = "AddRating";
        public readonly string AddRatingRomano = "AddRatingRomano";
        public readonly string EarnReward = "UserVideo";
        public readonly string Contents = apiBaseURL + "Content/getAll";
        public readonly string ClanDetails = apiBaseURL + "Clan/getProfile";
        public readonly string ClanCreate = apiBaseURL + "Clan/Create";
        public readonly string ClanSearch = apiBaseURL + "Clan/getAll";
        public readonly string ClanRequestMembership = apiBaseURL + "Clan/CreateRequest";
        public readonly string ClanLeave = apiBaseURL + "Clan/LeaveClan";
        public readonly string ClanRequestManage = apiBaseURL + "Clan/manageMember";
        /// <summary>
        /// Field name and path differ here: this one posts to ClanRequestProcess, while
        /// ClanRequestManage above goes to manageMember.
        /// </summary>
        public readonly string UserRequestManage = apiBaseURL + "Clan/ClanRequestProcess";
        public readonly string ClanRequestsList = apiBaseURL + "Clan/getRequests";
        public readonly string UserRequestsList = apiBaseURL + "Clan/GetRequestsByUser";
        public readonly string ClanUpdateProfile = apiBaseURL + "Clan/Update";
        public readonly string ClanUpdateBadge = apiBaseURL + "Content/setActive";
        public readonly string StoreUserPurchase = apiBaseURL + "Content/purchaseContent";
        /// <summary>
        /// Same address as StoreUserPurchase, so the address alone does not tell a clan purchase
        /// from a user's.
        /// </summary>
        public readonly string StoreClanPurchase = apiBaseURL + "Content/purchaseContent";
        public readonly string RankingUser = apiBaseURL + "User/Ranking";
        public readonly string RankingUserRomano = apiBaseURL + "User/RankingRomano";
        public readonly string RankingClan = apiBaseURL + "Clan/Ranking";
        /// <summary>
        /// Relative despite its controller/action form and its complete neighbours, so it still
        /// needs ApiURL in front.
        /// </summary>
        public readonly string DeleteUser = "Delete/DeleteUser";
        public readonly string BaseUserByUsername = apiBaseURL + "User/GetAll";
        public readonly string BaseUserById = apiBaseURL + "User/GetById";
    }
}
