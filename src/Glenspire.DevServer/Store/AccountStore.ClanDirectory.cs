using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>
    /// Changes the account's player record and its clan rows in one write transaction: <paramref name="change"/> gets
    /// the record (as <see cref="ChangePlayer{T}"/>) and a <see cref="ClanWriter"/> on the same transaction, so a clan
    /// founded with gems, a member counted and let in, or a role changed after its checks, is all or nothing. Nothing
    /// is stored when the change throws.
    /// </summary>
    public T ChangeClan<T>(long accountId, DateTimeOffset now, Func<JsonObject> create, Func<JsonObject, ClanWriter, T> change)
    {
        using var db = Open();
        using var gate = EnterWrite();
        using var tx = db.BeginTransaction(deferred: false);
        RequireAccount(db, accountId);
        var stored = ReadRecord(db, accountId);
        var record = stored?.Record ?? create();
        var result = change(record, new ClanWriter(db, now));
        WriteRecord(db, accountId, record, stored, now);
        tx.Commit();
        ForgetRecord(accountId);
        return result;
    }

    /// <summary>A clan with its row id and public identifier.</summary>
    public sealed record ClanRow(long Id, string GlobalToken, JsonObject Record, int MemberCount);

    /// <summary>The clan with the public identifier, or null.</summary>
    public ClanRow? FindClanByToken(string globalToken) => QueryClans("c.global_token = $k", globalToken, 1).FirstOrDefault();

    /// <summary>The clan whose join code is <paramref name="code"/> (letter case as stored), or null.</summary>
    public ClanRow? FindClanByCode(string code) =>
        code.Length == 0 ? null : QueryClans("json_extract(c.record, '$.Code') = $k", code, 1).FirstOrDefault();

    /// <summary>The clan with the row id, or null.</summary>
    public ClanRow? FindClan(long clanId) => QueryClans("c.id = $k", clanId, 1).FirstOrDefault();

    /// <summary>
    /// Clans for the directory, at most <paramref name="most"/>: first those a player at <paramref name="stage"/> may
    /// join, then by clan points, highest first.
    /// </summary>
    public List<ClanRow> ListClans(double stage, int most)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = ClanSql + """
             GROUP BY c.id
             ORDER BY (COALESCE(json_extract(c.record, '$.StageLimit'), 0) > $s), COALESCE(json_extract(c.record, '$.ClanPoint'), 0) DESC, c.id
             LIMIT $n
            """;
        cmd.Parameters.AddWithValue("$s", stage);
        cmd.Parameters.AddWithValue("$n", most);
        return ReadClans(cmd);
    }

    /// <summary>Every clan, with its record, for the ranking.</summary>
    public List<ClanRow> AllClans()
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = ClanSql + " GROUP BY c.id ORDER BY c.id";
        return ReadClans(cmd);
    }

    /// <summary>The members of the clan with their accounts, by join time.</summary>
    public List<(long AccountId, ClanMembership Membership)> ClanMembers(long clanId)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = MembershipSql + " WHERE m.clan_id = $c ORDER BY m.join_time, m.account_id";
        cmd.Parameters.AddWithValue("$c", clanId);
        var list = new List<(long, ClanMembership)>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
            list.Add((reader.GetInt64(6), ReadMembership(reader)));
        return list;
    }

    /// <summary>The public player code of the account, or null.</summary>
    public string? PlayerCodeOf(long accountId)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT player_code FROM accounts WHERE id = $a";
        cmd.Parameters.AddWithValue("$a", accountId);
        return cmd.ExecuteScalar() as string;
    }

    /// <summary>The account with the public player code, or null.</summary>
    public long? AccountOfPlayerCode(string playerCode)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT id FROM accounts WHERE player_code = $p";
        cmd.Parameters.AddWithValue("$p", playerCode);
        return cmd.ExecuteScalar() is long id ? id : null;
    }

    private const string ClanSql = """
        SELECT c.id, c.global_token, c.record, COUNT(m.account_id) FROM clans c LEFT JOIN clan_members m ON m.clan_id = c.id
        """;

    private List<ClanRow> QueryClans(string where, object key, int most)
    {
        using var db = Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = ClanSql + " WHERE " + where + " GROUP BY c.id LIMIT $n";
        cmd.Parameters.AddWithValue("$k", key);
        cmd.Parameters.AddWithValue("$n", most);
        return ReadClans(cmd);
    }

    private static List<ClanRow> ReadClans(SqliteCommand cmd)
    {
        var list = new List<ClanRow>();
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            long id = reader.GetInt64(0);
            list.Add(new ClanRow(id, reader.GetString(1), ParseObject(reader.GetString(2), id, "clan record"), reader.GetInt32(3)));
        }
        return list;
    }

    /// <summary>The clan writes of one <see cref="ChangeClan{T}"/> transaction.</summary>
    public sealed class ClanWriter
    {
        private readonly SqliteConnection _db;
        private readonly DateTimeOffset _now;

        internal ClanWriter(SqliteConnection db, DateTimeOffset now)
        {
            _db = db;
            _now = now;
        }

        /// <summary>The account's membership, read inside the transaction, or null.</summary>
        public ClanMembership? Membership(long accountId)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = MembershipSql + " WHERE m.account_id = $k";
            cmd.Parameters.AddWithValue("$k", accountId);
            using var reader = cmd.ExecuteReader();
            return reader.Read() ? ReadMembership(reader) : null;
        }

        /// <summary>The number of members of the clan holding the role (any role when null).</summary>
        public int CountMembers(long clanId, string? role = null)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT COUNT(*) FROM clan_members WHERE clan_id = $c" + (role is null ? "" : " AND role = $r");
            cmd.Parameters.AddWithValue("$c", clanId);
            if (role is not null)
                cmd.Parameters.AddWithValue("$r", role);
            return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }

        /// <summary>Whether a clan already has the join code.</summary>
        public bool CodeTaken(string code)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT 1 FROM clans WHERE json_extract(record, '$.Code') = $k";
            cmd.Parameters.AddWithValue("$k", code);
            return cmd.ExecuteScalar() is not null;
        }

        /// <summary>Makes a clan with the record; gives its row id and public identifier.</summary>
        public (long ClanId, string GlobalToken) AddClan(JsonObject record)
        {
            var token = NewPublicId();
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "INSERT INTO clans (global_token, record, created) VALUES ($t, $r, $c) RETURNING id";
            cmd.Parameters.AddWithValue("$t", token);
            cmd.Parameters.AddWithValue("$r", record.ToJsonString());
            cmd.Parameters.AddWithValue("$c", KVDate.From(_now));
            return ((long)cmd.ExecuteScalar()!, token);
        }

        /// <summary>Puts the account into the clan with the role; gives its new public member id.</summary>
        public string AddMember(long clanId, long accountId, string role)
        {
            var token = NewPublicId();
            using var cmd = _db.CreateCommand();
            cmd.CommandText = """
                INSERT INTO clan_members (account_id, clan_id, member_token, role, join_time, clan_point)
                VALUES ($a, $c, $t, $r, $j, 0)
                """;
            cmd.Parameters.AddWithValue("$a", accountId);
            cmd.Parameters.AddWithValue("$c", clanId);
            cmd.Parameters.AddWithValue("$t", token);
            cmd.Parameters.AddWithValue("$r", role);
            cmd.Parameters.AddWithValue("$j", KVDate.From(_now));
            cmd.ExecuteNonQuery();
            return token;
        }

        /// <summary>The member of the clan with the public member id and its account, or null.</summary>
        public (long AccountId, ClanMembership Membership)? Member(long clanId, string memberToken)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = MembershipSql + " WHERE m.clan_id = $c AND m.member_token = $k";
            cmd.Parameters.AddWithValue("$c", clanId);
            cmd.Parameters.AddWithValue("$k", memberToken);
            using var reader = cmd.ExecuteReader();
            return reader.Read() ? (reader.GetInt64(6), ReadMembership(reader)) : null;
        }

        /// <summary>Gives the member of the clan a new role.</summary>
        public void SetRole(long clanId, string memberToken, string role)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "UPDATE clan_members SET role = $r WHERE clan_id = $c AND member_token = $k";
            cmd.Parameters.AddWithValue("$r", role);
            cmd.Parameters.AddWithValue("$c", clanId);
            cmd.Parameters.AddWithValue("$k", memberToken);
            cmd.ExecuteNonQuery();
        }

        /// <summary>The clan's record read inside the transaction, or null when there is no such clan.</summary>
        public JsonObject? Clan(long clanId)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT record FROM clans WHERE id = $c";
            cmd.Parameters.AddWithValue("$c", clanId);
            return cmd.ExecuteScalar() is string text ? ParseObject(text, clanId, "clan record") : null;
        }

        /// <summary>Stores the clan's record (written with the transaction).</summary>
        public void SaveClan(long clanId, JsonObject record)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "UPDATE clans SET record = $r WHERE id = $c";
            cmd.Parameters.AddWithValue("$r", record.ToJsonString());
            cmd.Parameters.AddWithValue("$c", clanId);
            cmd.ExecuteNonQuery();
        }

        /// <summary>Takes the clan away with its chat and raid (its last member left).</summary>
        public void RemoveClan(long clanId)
        {
            EnsureRaidTables(_db);
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "DELETE FROM clan_chat WHERE clan_id = $c; DELETE FROM clan_raids WHERE clan_id = $c; DELETE FROM clans WHERE id = $c";
            cmd.Parameters.AddWithValue("$c", clanId);
            cmd.ExecuteNonQuery();
        }

        /// <summary>
        /// The members of the clan other than <paramref name="activeAccount"/> and those of <paramref name="keptRole"/>
        /// who joined and whose record was last changed before <paramref name="before"/> (a KV date), with their names,
        /// in join order.
        /// </summary>
        public List<(string MemberToken, string Name)> IdleMembers(long clanId, double before, string keptRole, long activeAccount)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = """
                SELECT m.member_token, COALESCE(json_extract(p.record, '$.Name'), '') FROM clan_members m
                LEFT JOIN players p ON p.account_id = m.account_id LEFT JOIN player_progress g ON g.account_id = m.account_id
                WHERE m.clan_id = $c AND m.role <> $r AND m.account_id <> $a
                    AND COALESCE(MAX(p.updated, COALESCE(g.updated, p.updated)), m.join_time) < $t AND m.join_time < $t
                ORDER BY m.join_time
                """;
            cmd.Parameters.AddWithValue("$c", clanId);
            cmd.Parameters.AddWithValue("$r", keptRole);
            cmd.Parameters.AddWithValue("$t", before);
            cmd.Parameters.AddWithValue("$a", activeAccount);
            var idle = new List<(string, string)>();
            using var reader = cmd.ExecuteReader();
            while (reader.Read())
                idle.Add((reader.GetString(0), reader.GetValue(1)?.ToString() ?? ""));
            return idle;
        }

        /// <summary>The name in the account's record, or empty text.</summary>
        public string PlayerName(long accountId)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "SELECT json_extract(record, '$.Name') FROM players WHERE account_id = $a";
            cmd.Parameters.AddWithValue("$a", accountId);
            return cmd.ExecuteScalar() as string ?? "";
        }

        /// <summary>Sets every member's clan points of the season of the clan to 0 (a new season began).</summary>
        public void ResetMemberPoints(long clanId)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "UPDATE clan_members SET clan_point = 0 WHERE clan_id = $c";
            cmd.Parameters.AddWithValue("$c", clanId);
            cmd.ExecuteNonQuery();
        }

        /// <summary>Adds points to the account's clan points of the season (nothing when it is in no clan).</summary>
        public void AddMemberPoints(long accountId, double points)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "UPDATE clan_members SET clan_point = clan_point + $p WHERE account_id = $a";
            cmd.Parameters.AddWithValue("$p", points);
            cmd.Parameters.AddWithValue("$a", accountId);
            cmd.ExecuteNonQuery();
        }

        /// <summary>Adds a line to the clan's chat inside the transaction (see <see cref="AddClanChat"/>).</summary>
        public double AddChat(long clanId, JsonObject entry) => InsertClanChat(_db, clanId, entry, _now);

        /// <summary>Takes the member out of the clan.</summary>
        public void RemoveMember(long clanId, string memberToken)
        {
            using var cmd = _db.CreateCommand();
            cmd.CommandText = "DELETE FROM clan_members WHERE clan_id = $c AND member_token = $k";
            cmd.Parameters.AddWithValue("$c", clanId);
            cmd.Parameters.AddWithValue("$k", memberToken);
            cmd.ExecuteNonQuery();
        }
    }
}
