using System.Security.Cryptography;
using StackExchange.Redis;

namespace MiniGolf.Server.Redis;

/// <summary>
/// A script of <see cref="RoomScripts"/> run by its SHA1, so each call sends a few bytes and not the
/// script; when Redis does not know it (first use, or after a restart) it is sent once in full.
/// </summary>
internal sealed class StoredScript(string text)
{
    private readonly byte[] _hash = SHA1.HashData(System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Hands the script to Redis, which keeps it under its hash.</summary>
    public void Load(IDatabase db) => db.Execute("SCRIPT", "LOAD", text);

    /// <summary>Runs the script and waits for its answer (for the node's beat, on a thread of its own).</summary>
    public RedisResult Run(IDatabase db, RedisValue[] values)
    {
        try
        {
            return db.ScriptEvaluate(_hash, values: values);
        }
        catch (RedisServerException e) when (e.Message.StartsWith("NOSCRIPT", StringComparison.Ordinal))
        {
            return db.ScriptEvaluate(text, values: values);
        }
    }

    /// <summary>
    /// Runs the script. The command is handed to the connection before this returns, so scripts run in
    /// the order they were asked for; only a first run after Redis lost the script goes round again.
    /// </summary>
    public async Task<RedisResult> RunAsync(IDatabase db, RedisValue[] values)
    {
        try
        {
            return await db.ScriptEvaluateAsync(_hash, values: values).ConfigureAwait(false);
        }
        catch (RedisServerException e) when (e.Message.StartsWith("NOSCRIPT", StringComparison.Ordinal))
        {
            return await db.ScriptEvaluateAsync(text, values: values).ConfigureAwait(false);
        }
    }
}
