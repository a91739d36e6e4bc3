using System.Collections.Concurrent;
using System.Text.Json.Nodes;

namespace Glenspire.DevServer.Store;

public sealed partial class AccountStore
{
    /// <summary>Most tokens and records kept in memory; past it they are let go and read again from the file.</summary>
    private const int MostCached = 20_000;

    /// <summary>
    /// A token found in the file: its account, when it was issued (a KV date) and whether it was its account's row of
    /// <c>account_tokens</c> (kept under its secret's digest) or a row of the earlier layout (under the whole token's).
    /// </summary>
    private sealed record KnownToken(Account Account, double Created, bool OfAccountRow);

    private readonly ConcurrentDictionary<string, KnownToken> _knownTokens = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<long, string> _knownTokenOfAccount = new();
    private readonly object _knownTokensGate = new();
    private long _tokenChanges;

    /// <summary>
    /// Keeps a token found in the file, unless a sign-in or a removal ended tokens since <paramref name="changesBefore"/>
    /// (what <see cref="_tokenChanges"/> was before the token was read): a token ended meanwhile is never kept.
    /// </summary>
    private void KeepToken(string digest, KnownToken token, long changesBefore)
    {
        lock (_knownTokensGate)
        {
            if (_tokenChanges != changesBefore)
                return;
            if (_knownTokens.Count >= MostCached)
            {
                _knownTokens.Clear();
                _knownTokenOfAccount.Clear();
            }
            if (_knownTokenOfAccount.TryGetValue(token.Account.Id, out var earlier))
                _knownTokens.TryRemove(earlier, out _);
            _knownTokens[digest] = token;
            _knownTokenOfAccount[token.Account.Id] = digest;
        }
    }

    /// <summary>Forgets the kept token of the account, once a write that ended its tokens has been committed.</summary>
    private void ForgetTokens(long accountId)
    {
        lock (_knownTokensGate)
        {
            _tokenChanges++;
            if (_knownTokenOfAccount.TryRemove(accountId, out var digest))
                _knownTokens.TryRemove(digest, out _);
        }
    }

    /// <summary>
    /// The texts and version of an account's record as this store last wrote them. A change starts from them instead of
    /// reading the file; its write checks the version as always, so a record written by anything else meanwhile is
    /// read again.
    /// </summary>
    private sealed record KnownRecord(byte[] HotText, byte[]? ProgressText, Dictionary<string, byte[]> BlockTexts, long Version)
    {
        /// <summary>
        /// The record these texts parse to, kept (see <see cref="RecordCopy"/>) for the next change to start from instead
        /// of parsing them; the change that takes it owns it. Null when it is not kept.
        /// </summary>
        public JsonObject? Record { get; init; }

        /// <summary>The keys and nodes of <see cref="Record"/> its own text was written from (see <see cref="StoredRecord.HotEntries"/>).</summary>
        public KeyValuePair<string, JsonNode?>[]? HotEntries { get; init; }
    }

    /// <summary>Most records kept parsed as well as in their texts (a parsed record takes several times its text's memory).</summary>
    private const int MostKeptParsed = 2_000;

    private readonly ConcurrentDictionary<long, KnownRecord> _knownRecords = new();

    /// <summary>About how many records are kept (the dictionary's own count takes every one of its locks).</summary>
    private int _knownRecordCount;

    private void KeepRecord(long accountId, KnownRecord record)
    {
        if (Volatile.Read(ref _knownRecordCount) >= MostCached)
        {
            _knownRecords.Clear();
            Volatile.Write(ref _knownRecordCount, 0);
        }
        if (_knownRecords.TryAdd(accountId, record))
            Interlocked.Increment(ref _knownRecordCount);
        else
            _knownRecords[accountId] = record;
    }

    private void ForgetRecord(long accountId)
    {
        if (_knownRecords.TryRemove(accountId, out _))
            Interlocked.Decrement(ref _knownRecordCount);
    }

    /// <summary>
    /// The record as last written here (the caller's own: the record kept parsed, which no one else then holds, or the
    /// texts parsed anew), or null when none is kept.
    /// </summary>
    private StoredRecord? KeptRecord(long accountId)
    {
        if (!_knownRecords.TryGetValue(accountId, out var kept))
            return null;
        if (kept.Record is not null)
        {
            // The parsed record goes to this caller alone; the texts stay kept for the next one.
            if (!_knownRecords.TryUpdate(accountId, kept with { Record = null, HotEntries = null }, kept))
                return null;
            return new StoredRecord(kept.Record, kept.HotText, kept.ProgressText, kept.BlockTexts, kept.Version) { HotEntries = kept.HotEntries };
        }
        var record = ParseObject(kept.HotText, accountId, "player record");
        AddProgress(record, kept.ProgressText, accountId);
        foreach (var (name, text) in kept.BlockTexts)
            record[name] = System.Text.Json.Nodes.JsonNode.Parse(text);
        return new StoredRecord(record, kept.HotText, kept.ProgressText, kept.BlockTexts, kept.Version);
    }

    /// <summary>
    /// What the record's texts are after <paramref name="write"/> on <paramref name="stored"/>, with a copy of
    /// <paramref name="record"/> (the record written) while few records are kept; with <paramref name="owned"/> (the
    /// caller holds nothing of the record any longer) the record itself, made to read as the copy would.
    /// </summary>
    private KnownRecord AfterWrite(StoredRecord? stored, RecordWrite write, long version, JsonObject record, bool owned = false)
    {
        // A kept set of block texts is never changed, so a write that wrote no block shares the one it read.
        var blocks = stored is null ? new Dictionary<string, byte[]>(StringComparer.Ordinal)
            : write.Blocks.Count == 0 ? stored.BlockTexts : new Dictionary<string, byte[]>(stored.BlockTexts, StringComparer.Ordinal);
        foreach (var (name, text) in write.Blocks)
        {
            if (text is null)
                blocks.Remove(name);
            else
                blocks[name] = text;
        }
        JsonObject? kept = null;
        KeyValuePair<string, JsonNode?>[]? hotEntries = null;
        if (Volatile.Read(ref _knownRecordCount) < MostKeptParsed)
        {
            // Keys found as read keep their parsed texts: settling looks only at the keys after them.
            int parsedFirst = write.HotAsRead ? stored!.HotEntries!.Length : 0;
            if (owned && RecordCopy.Settle(record, ProgressKeys, ProgressNames, BlockKeys, blocks, write.ProgressText ?? stored?.ProgressText, parsedFirst))
            {
                // Settling leaves the record's own keys in place when they were found as read (their nodes all parsed text).
                kept = record;
                hotEntries = write.HotAsRead ? stored!.HotEntries : HotEntriesOf(record);
            }
            else if ((kept = RecordCopy.Copy(record, ProgressKeys, BlockKeys, blocks)) is not null)
            {
                hotEntries = HotEntriesOf(kept);
            }
        }
        return new KnownRecord(write.HotText ?? stored!.HotText, write.ProgressText ?? stored?.ProgressText, blocks, version)
        {
            Record = kept,
            HotEntries = hotEntries,
        };
    }
}
