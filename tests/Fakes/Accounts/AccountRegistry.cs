using System.Security.Cryptography;
using System.Text;

namespace Fakes.Accounts;

/// <summary>One player account of the fakes: who it is and what the servers tell about it.</summary>
public sealed class Account
{
    public required string Nickname { get; init; }
    public required int AccountId { get; init; }
    public required int IdVantor { get; init; }
    /// <summary>Military rank on the classic map ("patente").</summary>
    public int Rank { get; set; } = 1;
    /// <summary>Military rank on the Roman map ("patenteRomano").</summary>
    public int RomanRank { get; set; } = 1;
    public int Level { get; set; } = 1;
    public string Avatar { get; set; } = "";
    /// <summary>The avatar frame the player wears (0: none).</summary>
    public int FrameId { get; set; }
    /// <summary>The e-mail given at sign-up; none for the seeded and login-made accounts.</summary>
    public string? Email { get; set; }
    /// <summary>The e-mail consent the next login reply carries; null: never answered.</summary>
    public bool? AcceptsEmails { get; set; } = true;
    private readonly List<(int Id, string Message)> warnings = new();

    /// <summary>The personal warnings not read yet, id and message.</summary>
    public IReadOnlyList<(int Id, string Message)> Warnings
    {
        get { lock (warnings) return warnings.ToList(); }
    }

    public void AddWarning(int id, string message)
    {
        lock (warnings) warnings.Add((id, message));
    }

    /// <summary>Marks a warning read; false when the account has none with that id.</summary>
    public bool RemoveWarning(int id)
    {
        lock (warnings) return warnings.RemoveAll(w => w.Id == id) > 0;
    }
}

/// <summary>An open friend request, from one nickname to another.</summary>
public sealed record FriendRequest(string From, string To);

/// <summary>
/// The accounts both fakes know: the game server checks its logins here and the web API will
/// issue tokens into it. Tests add accounts, tokens, buddies and requests directly. Every
/// member is safe to call from several threads.
/// </summary>
public sealed class AccountRegistry
{
    private readonly object gate = new();
    private readonly Dictionary<string, Account> byNickname = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, HashSet<string>> tokens = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, List<string>> buddies = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<FriendRequest> requests = new();
    private readonly Dictionary<string, (byte[] Salt, byte[] Hash)> passwords = new(StringComparer.OrdinalIgnoreCase);
    private int nextId = 1000;

    /// <summary>The clan back ends over these accounts, shared by the web API and the game server.</summary>
    public global::Fakes.Clans.ClanWorld Clans { get; } = new();

    /// <summary>The demo accounts a person trying the fakes can log in with.</summary>
    public static readonly IReadOnlyList<string> DemoNicknames = ["ANA", "BETO", "CAIO", "DUDA"];
    public const string DemoPassword = "senha123";
    /// <summary>An unknown nickname is created at its first login with a password at least this long.</summary>
    public const int MinNewPassword = 6;

    /// <summary>Adds an account; ids left at 0 are given fresh ones. A nickname already taken is refused.</summary>
    public Account Add(string nickname, int accountId = 0, int idVantor = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(nickname);
        lock (gate)
        {
            if (byNickname.ContainsKey(nickname)) throw new InvalidOperationException($"account \"{nickname}\" exists");
            var a = new Account
            {
                Nickname = nickname,
                AccountId = accountId != 0 ? accountId : ++nextId,
                IdVantor = idVantor != 0 ? idVantor : ++nextId,
            };
            byNickname[nickname] = a;
            return a;
        }
    }

    /// <summary>Adds the demo accounts that are missing, all with the demo password; returns their nicknames.</summary>
    public IReadOnlyList<string> SeedDemoAccounts()
    {
        lock (gate)
        {
            foreach (var name in DemoNicknames)
            {
                if (!byNickname.ContainsKey(name)) Add(name);
                if (!passwords.ContainsKey(name)) SetPassword(name, DemoPassword);
            }
        }
        return DemoNicknames;
    }

    /// <summary>Keeps only a salted hash of the password.</summary>
    public void SetPassword(string nickname, string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        byte[] salt = RandomNumberGenerator.GetBytes(16);
        lock (gate)
        {
            if (!byNickname.ContainsKey(nickname)) throw new InvalidOperationException($"no account \"{nickname}\"");
            passwords[nickname] = (salt, HashPassword(password, salt));
        }
    }

    /// <summary>True when the account exists and has this password.</summary>
    public bool CheckPassword(string nickname, string? password)
    {
        if (password is null) return false;
        (byte[] Salt, byte[] Hash) kept;
        lock (gate)
        {
            if (!passwords.TryGetValue(nickname, out kept)) return false;
        }
        return CryptographicOperations.FixedTimeEquals(HashPassword(password, kept.Salt), kept.Hash);
    }

    private static byte[] HashPassword(string password, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, 1000, HashAlgorithmName.SHA256, 32);

    /// <summary>
    /// The account with this password; an unknown nickname with a long enough password is
    /// created with it. Null when refused.
    /// </summary>
    public Account? LoginOrCreate(string? nickname, string? password)
    {
        if (string.IsNullOrWhiteSpace(nickname) || password is null) return null;
        lock (gate)
        {
            if (deleted.Contains(nickname)) return null;
            if (!byNickname.ContainsKey(nickname))
            {
                if (password.Length < MinNewPassword) return null;
                Add(nickname);
                SetPassword(nickname, password);
            }
        }
        return CheckPassword(nickname, password) ? Find(nickname) : null;
    }

    /// <summary>A fresh random token issued to the account.</summary>
    public string IssueToken(string nickname)
    {
        string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(24));
        AddToken(nickname, token);
        return token;
    }

    /// <summary>The account a token was issued to, or null.</summary>
    public Account? FindByToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        lock (gate)
        {
            foreach (var a in byNickname.Values)
                if (IsValidToken(a.Nickname, token)) return a;
        }
        return null;
    }

    /// <summary>Withdraws a token from whichever account holds it (an expired session).</summary>
    public bool RevokeToken(string? token)
    {
        var a = FindByToken(token);
        return a is not null && RemoveToken(a.Nickname, token!);
    }

    public Account? Find(string nickname)
    {
        lock (gate) return byNickname.TryGetValue(nickname, out var a) ? a : null;
    }

    public Account? FindByIdVantor(int idVantor)
    {
        lock (gate) return byNickname.Values.FirstOrDefault(a => a.IdVantor == idVantor);
    }

    public IReadOnlyList<Account> All()
    {
        lock (gate) return byNickname.Values.ToList();
    }

    public void AddToken(string nickname, string token)
    {
        ArgumentException.ThrowIfNullOrEmpty(token);
        lock (gate)
        {
            if (!byNickname.ContainsKey(nickname)) throw new InvalidOperationException($"no account \"{nickname}\"");
            if (!tokens.TryGetValue(nickname, out var set)) tokens[nickname] = set = new(StringComparer.Ordinal);
            set.Add(token);
        }
    }

    public bool RemoveToken(string nickname, string token)
    {
        lock (gate) return tokens.TryGetValue(nickname, out var set) && set.Remove(token);
    }

    /// <summary>True when the token was issued to that nickname; compared in constant time.</summary>
    public bool IsValidToken(string nickname, string? token)
    {
        if (string.IsNullOrEmpty(token)) return false;
        byte[] given = Encoding.UTF8.GetBytes(token);
        lock (gate)
        {
            if (!tokens.TryGetValue(nickname, out var set)) return false;
            bool found = false;
            foreach (var t in set) found |= CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(t), given);
            return found;
        }
    }

    /// <summary>Makes two accounts buddies of each other.</summary>
    public void AddBuddies(string a, string b)
    {
        lock (gate)
        {
            AddOneWay(a, b);
            AddOneWay(b, a);
        }
    }

    /// <summary>Ends the friendship both ways; false when they were not buddies.</summary>
    public bool RemoveBuddies(string a, string b)
    {
        lock (gate)
        {
            bool one = buddies.TryGetValue(a, out var la) && la.RemoveAll(n => n.Equals(b, StringComparison.OrdinalIgnoreCase)) > 0;
            bool two = buddies.TryGetValue(b, out var lb) && lb.RemoveAll(n => n.Equals(a, StringComparison.OrdinalIgnoreCase)) > 0;
            return one || two;
        }
    }

    private void AddOneWay(string owner, string buddy)
    {
        if (!buddies.TryGetValue(owner, out var list)) buddies[owner] = list = new();
        if (!list.Contains(buddy, StringComparer.OrdinalIgnoreCase)) list.Add(buddy);
    }

    public IReadOnlyList<string> BuddiesOf(string nickname)
    {
        lock (gate) return buddies.TryGetValue(nickname, out var l) ? l.ToList() : new List<string>();
    }

    public void AddFriendRequest(string from, string to)
    {
        lock (gate)
        {
            if (!requests.Exists(r => Same(r, from, to))) requests.Add(new FriendRequest(from, to));
        }
    }

    public bool RemoveFriendRequest(string from, string to)
    {
        lock (gate) return requests.RemoveAll(r => Same(r, from, to)) > 0;
    }

    public IReadOnlyList<FriendRequest> RequestsSentBy(string nickname)
    {
        lock (gate) return requests.Where(r => r.From.Equals(nickname, StringComparison.OrdinalIgnoreCase)).ToList();
    }

    public IReadOnlyList<FriendRequest> RequestsReceivedBy(string nickname)
    {
        lock (gate) return requests.Where(r => r.To.Equals(nickname, StringComparison.OrdinalIgnoreCase)).ToList();
    }

    private static bool Same(FriendRequest r, string from, string to) =>
        r.From.Equals(from, StringComparison.OrdinalIgnoreCase) && r.To.Equals(to, StringComparison.OrdinalIgnoreCase);

    // ---- Sign-up, social and page tokens, deletion ----

    private readonly HashSet<string> deleted = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string> socialTokens = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> pageTokens = new(StringComparer.Ordinal);

    /// <summary>Raised with the nickname after an account was deleted.</summary>
    public event Action<string>? AccountDeleted;

    /// <summary>A new account, usable at once; null when the nickname is taken or was deleted.</summary>
    public Account? SignUp(string nickname, string email, string password)
    {
        lock (gate)
        {
            if (string.IsNullOrWhiteSpace(nickname) || byNickname.ContainsKey(nickname) || deleted.Contains(nickname)) return null;
            var a = Add(nickname);
            a.Email = email;
            a.AcceptsEmails = null;
            SetPassword(nickname, password);
            return a;
        }
    }

    public Account? FindByEmail(string? email)
    {
        if (string.IsNullOrEmpty(email)) return null;
        lock (gate) return byNickname.Values.FirstOrDefault(a => string.Equals(a.Email, email, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>A social login's token that a sign-up by nickname will accept.</summary>
    public void AddSocialToken(string token) { lock (gate) socialTokens[token] = ""; }

    public bool IsSocialToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return false;
        lock (gate) return socialTokens.ContainsKey(token);
    }

    /// <summary>A fresh page token that logs this account in.</summary>
    public string IssuePageToken(string nickname)
    {
        string token = Convert.ToHexString(RandomNumberGenerator.GetBytes(16));
        lock (gate)
        {
            if (!byNickname.ContainsKey(nickname)) throw new InvalidOperationException($"no account \"{nickname}\"");
            pageTokens[token] = nickname;
        }
        return token;
    }

    public Account? FindByPageToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        lock (gate) return pageTokens.TryGetValue(token, out var name) && byNickname.TryGetValue(name, out var a) ? a : null;
    }

    /// <summary>Removes the account with its tokens; its nickname stays refused.</summary>
    public bool Delete(string nickname)
    {
        lock (gate)
        {
            if (!byNickname.Remove(nickname)) return false;
            deleted.Add(nickname);
            tokens.Remove(nickname);
            passwords.Remove(nickname);
            foreach (var page in pageTokens.Where(p => p.Value.Equals(nickname, StringComparison.OrdinalIgnoreCase)).Select(p => p.Key).ToList()) pageTokens.Remove(page);
        }
        AccountDeleted?.Invoke(nickname);
        return true;
    }

    public bool WasDeleted(string nickname)
    {
        lock (gate) return deleted.Contains(nickname);
    }
}
