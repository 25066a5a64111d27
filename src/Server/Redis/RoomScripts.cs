namespace MiniGolf.Server.Redis;

/// <summary>
/// The room store's operations as Lua scripts that Redis runs one at a time, so each is atomic across
/// every node. What the players must hear is published from inside the script to the channel of each
/// player's shard of its node ("mg:ev:NODE/SHARD", one message per shard and script, a line per event),
/// so every player's events reach its node in the one order Redis ran them, while a node reads its
/// shards side by side. A node keeps its players' seats (who sits in the room, on which shard of which
/// node, and who is master) from these events, and relays plain calls itself with one PUBLISH to each
/// other player's shard; only buffered calls run <see cref="Call"/>. Every <see cref="Join"/> and
/// <see cref="Leave"/> ends with a "done" line to the asking player, so its node knows when its view
/// has caught up with what the player asked.
/// <para>
/// Keys: "mg:lobby:LEN:VERSION" (zsets of its rooms by age: ":all", ":free" for those a random join
/// takes, ":free:MAX" by size), "mg:room:LEN:VERSION:NAME" (hash of settings and counters; ":p" player
/// ID to member, ":b" the buffered calls), "mg:m:MEMBER" (where a player is), "mg:nm:NODE" (the node's
/// players in rooms), "mg:node:NODE" (the node's presence, expiring), "mg:nodes", "mg:rooms",
/// "mg:seq", "mg:addr:ADDRESS:rooms". A member is "NODE/SHARD/SESSION".
/// </para>
/// </summary>
internal static class RoomScripts
{
    private const string Common = """
        local function lk(ver) return 'mg:lobby:' .. #ver .. ':' .. ver end
        local function rk(ver, name) return 'mg:room:' .. #ver .. ':' .. ver .. ':' .. name end
        local function node_of(member) return string.match(member, '^([^/]*)/') end
        local function shard_of(member) return string.match(member, '^(.*)/%d+$') end
        local function session_of(member) return string.match(member, '/(%d+)$') end
        local out, order = {}, {}
        local function emit(member, ...)
          local shard = shard_of(member)
          if out[shard] == nil then out[shard] = {}; order[#order + 1] = shard end
          local t = out[shard]
          t[#t + 1] = session_of(member) .. '\t' .. table.concat({...}, '\t')
        end
        local function flush()
          for _, shard in ipairs(order) do redis.call('PUBLISH', 'mg:ev:' .. shard, table.concat(out[shard], '\n')) end
        end
        local function refresh_free(L, R, name)
          local h = redis.call('HMGET', R, 'open', 'vis', 'count', 'max', 'seq')
          if not h[5] then return end
          if h[1] == '1' and h[2] == '1' and tonumber(h[3]) < tonumber(h[4]) then
            redis.call('ZADD', L .. ':free', h[5], name)
            redis.call('ZADD', L .. ':free:' .. h[4], h[5], name)
          else
            redis.call('ZREM', L .. ':free', name)
            redis.call('ZREM', L .. ':free:' .. h[4], name)
          end
        end
        local function sorted_ids(players)
          local ids = {}
          for i = 1, #players, 2 do ids[#ids + 1] = tonumber(players[i]) end
          table.sort(ids)
          return ids
        end
        local function enter(ver, L, R, name, member)
          local pid = redis.call('HINCRBY', R, 'next', 1) - 1
          redis.call('HINCRBY', R, 'count', 1)
          local players = redis.call('HGETALL', R .. ':p')
          if #players == 0 then redis.call('HSET', R, 'master', pid) end
          redis.call('HSET', R .. ':p', pid, member)
          redis.call('HSET', 'mg:m:' .. member, 'ver', ver, 'room', name, 'pid', pid)
          redis.call('SADD', 'mg:nm:' .. node_of(member), member)
          for i = 1, #players, 2 do emit(players[i + 1], 'entered', pid, member) end
          players[#players + 1] = tostring(pid)
          players[#players + 1] = member
          local seats = {}
          for i = 1, #players, 2 do seats[#seats + 1] = players[i] .. '=' .. players[i + 1] end
          local h = redis.call('HMGET', R, 'max', 'open', 'vis', 'master', 'scene', 'seq')
          emit(member, 'joined', name, h[1], h[2], h[3], table.concat(sorted_ids(players), ','), h[4], pid, h[5], h[6], table.concat(seats, ','))
          for _, e in ipairs(redis.call('LRANGE', R .. ':b', 0, -1)) do
            emit(member, 'call', string.match(e, '^%d+\t(.*)$'))
          end
          refresh_free(L, R, name)
          return pid
        end
        local function leave(member)
          local M = 'mg:m:' .. member
          local m = redis.call('HMGET', M, 'ver', 'room', 'pid')
          if not m[2] then return 0 end
          local ver, name, pid = m[1], m[2], m[3]
          redis.call('DEL', M)
          redis.call('SREM', 'mg:nm:' .. node_of(member), member)
          emit(member, 'gone')
          local L, R = lk(ver), rk(ver, name)
          redis.call('HDEL', R .. ':p', pid)
          local count = redis.call('HINCRBY', R, 'count', -1)
          if count <= 0 then
            local h = redis.call('HMGET', R, 'max', 'from')
            redis.call('DEL', R, R .. ':p', R .. ':b')
            redis.call('ZREM', L .. ':all', name)
            redis.call('ZREM', L .. ':free', name)
            if h[1] then redis.call('ZREM', L .. ':free:' .. h[1], name) end
            redis.call('DECR', 'mg:rooms')
            if h[2] then
              if redis.call('DECR', 'mg:addr:' .. h[2] .. ':rooms') <= 0 then redis.call('DEL', 'mg:addr:' .. h[2] .. ':rooms') end
            end
            return 2
          end
          local buffered = redis.call('LRANGE', R .. ':b', 0, -1)
          if #buffered > 0 then
            local keep, bytes = {}, 0
            for _, e in ipairs(buffered) do
              local b, sender = string.match(e, '^(%d+)\t(%d+)\t')
              if sender ~= pid then keep[#keep + 1] = e; bytes = bytes + tonumber(b) end
            end
            if #keep ~= #buffered then
              redis.call('DEL', R .. ':b')
              for i = 1, #keep, 500 do redis.call('RPUSH', R .. ':b', unpack(keep, i, math.min(i + 499, #keep))) end
              redis.call('HSET', R, 'bytes', bytes)
            end
          end
          local players = redis.call('HGETALL', R .. ':p')
          for i = 1, #players, 2 do emit(players[i + 1], 'left', pid) end
          if redis.call('HGET', R, 'master') == pid then
            local lowest = sorted_ids(players)[1]
            redis.call('HSET', R, 'master', lowest)
            for i = 1, #players, 2 do emit(players[i + 1], 'master', lowest) end
          end
          refresh_free(L, R, name)
          return 1
        end

        """;

    /// <summary>
    /// ARGV: mode ("random", "joinorcreate", "create"), game version, member, max players, open (0/1),
    /// visible (0/1), name ("" for one of the service's), address, most rooms, most rooms per address,
    /// whether the connection may make one more room (0/1). Returns {outcome, room}: "joined", "made",
    /// "inroom", "norandom", "taken", "addressfull", "full", "toomany", "lapsed".
    /// </summary>
    public const string Join = Common + """
        local function join()
        local mode, ver, member, max, open, vis, name, addr = ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5], ARGV[6], ARGV[7], ARGV[8]
        local most, mostPerAddress = tonumber(ARGV[9]), tonumber(ARGV[10])
        if redis.call('EXISTS', 'mg:node:' .. node_of(member)) == 0 then return {'lapsed', ''} end
        if redis.call('EXISTS', 'mg:m:' .. member) == 1 then return {'inroom', ''} end
        local L = lk(ver)
        if mode ~= 'create' then
          local free = redis.call('ZRANGE', L .. (mode == 'random' and ':free' or (':free:' .. max)), 0, 0)
          if #free > 0 then
            enter(ver, L, rk(ver, free[1]), free[1], member)
            return {'joined', free[1]}
          end
          if mode == 'random' then return {'norandom', ''} end
        end
        if ARGV[11] ~= '1' then return {'toomany', ''} end
        if name == '' then
          repeat name = 'room-' .. redis.call('INCR', 'mg:seq') until redis.call('EXISTS', rk(ver, name)) == 0
        elseif redis.call('EXISTS', rk(ver, name)) == 1 then
          return {'taken', name}
        end
        local addrKey = 'mg:addr:' .. addr .. ':rooms'
        if tonumber(redis.call('GET', addrKey) or '0') >= mostPerAddress then return {'addressfull', name} end
        if tonumber(redis.call('GET', 'mg:rooms') or '0') >= most then return {'full', name} end
        redis.call('INCR', addrKey)
        redis.call('INCR', 'mg:rooms')
        local R = rk(ver, name)
        local seq = redis.call('INCR', 'mg:seq')
        redis.call('HSET', R, 'max', max, 'open', open, 'vis', vis, 'next', 1, 'master', 0, 'scene', -1,
          'seq', seq, 'bytes', 0, 'count', 0, 'from', addr)
        redis.call('ZADD', L .. ':all', seq, name)
        enter(ver, L, R, name, member)
        return {'made', name}
        end
        local result = join()
        emit(ARGV[3], 'done')
        flush()
        return result
        """;

    /// <summary>ARGV: member. Returns 0 when it was in no room, 1 when it left, 2 when its room went with it.</summary>
    public const string Leave = Common + """
        local result = leave(ARGV[1])
        emit(ARGV[1], 'done')
        flush()
        return result
        """;

    /// <summary>
    /// A call checked and relayed by the store itself: a buffered one, or one whose sender's node has not
    /// yet heard the outcome of the sender's own join or leave.
    /// ARGV: member, target (0 all, 1 all buffered, 2 others, 3 master), view, method, arguments
    /// (comma separated), bytes it counts, most buffered calls, most buffered bytes.
    /// Returns {outcome, players reached}: "ok", "notinroom", "bufferfull".
    /// </summary>
    public const string Call = Common + """
        local member, target, view, method, args, bytes = ARGV[1], ARGV[2], ARGV[3], ARGV[4], ARGV[5], tonumber(ARGV[6])
        local m = redis.call('HMGET', 'mg:m:' .. member, 'ver', 'room', 'pid')
        if not m[2] then return {'notinroom', 0} end
        local R, pid = rk(m[1], m[2]), m[3]
        local players = redis.call('HGETALL', R .. ':p')
        local reached = 0
        if target == '3' then
          local master = redis.call('HGET', R, 'master')
          if master ~= pid then
            for i = 1, #players, 2 do
              if players[i] == master then emit(players[i + 1], 'call', pid, view, method, args); reached = 1 end
            end
          end
          flush()
          return {'ok', reached}
        end
        if target == '1' then
          if redis.call('LLEN', R .. ':b') >= tonumber(ARGV[7]) or tonumber(redis.call('HGET', R, 'bytes')) + bytes > tonumber(ARGV[8]) then
            return {'bufferfull', 0}
          end
          redis.call('RPUSH', R .. ':b', bytes .. '\t' .. pid .. '\t' .. view .. '\t' .. method .. '\t' .. args)
          redis.call('HINCRBY', R, 'bytes', bytes)
        end
        for i = 1, #players, 2 do
          if players[i] ~= pid then emit(players[i + 1], 'call', pid, view, method, args); reached = reached + 1 end
        end
        flush()
        return {'ok', reached}
        """;

    /// <summary>ARGV: member, open (0/1). Returns "ok" or "notinroom".</summary>
    public const string SetOpen = Common + """
        local m = redis.call('HMGET', 'mg:m:' .. ARGV[1], 'ver', 'room')
        if not m[2] then return 'notinroom' end
        local R = rk(m[1], m[2])
        redis.call('HSET', R, 'open', ARGV[2])
        refresh_free(lk(m[1]), R, m[2])
        return 'ok'
        """;

    /// <summary>ARGV: member, scene index. Returns "ok", "notinroom" or "notmaster".</summary>
    public const string SetScene = Common + """
        local m = redis.call('HMGET', 'mg:m:' .. ARGV[1], 'ver', 'room', 'pid')
        if not m[2] then return 'notinroom' end
        local R = rk(m[1], m[2])
        if redis.call('HGET', R, 'master') ~= m[3] then return 'notmaster' end
        redis.call('HSET', R, 'scene', ARGV[2])
        for _, other in ipairs(redis.call('HVALS', R .. ':p')) do
          if other ~= ARGV[1] then emit(other, 'scene', ARGV[2]) end
        end
        flush()
        return 'ok'
        """;

    /// <summary>
    /// ARGV: node. When the node's presence has lapsed, every player it held leaves its room (the
    /// others told, the master handed over) and the node is forgotten. Returns how many players left,
    /// or -1 when the node is alive.
    /// </summary>
    public const string Sweep = Common + """
        local node = ARGV[1]
        if redis.call('EXISTS', 'mg:node:' .. node) == 1 then return -1 end
        local members = redis.call('SMEMBERS', 'mg:nm:' .. node)
        for _, member in ipairs(members) do leave(member) end
        redis.call('DEL', 'mg:nm:' .. node)
        redis.call('SREM', 'mg:nodes', node)
        flush()
        return #members
        """;

    /// <summary>The rooms of a lobby, oldest first, for monitoring and tests. ARGV: game version. Returns flat {name, max, open, visible, master, scene, buffered, ids}.</summary>
    public const string ListRooms = Common + """
        local ver = ARGV[1]
        local result = {}
        for _, name in ipairs(redis.call('ZRANGE', lk(ver) .. ':all', 0, -1)) do
          local R = rk(ver, name)
          local h = redis.call('HMGET', R, 'max', 'open', 'vis', 'master', 'scene')
          result[#result + 1] = name
          for i = 1, 5 do result[#result + 1] = h[i] end
          result[#result + 1] = tostring(redis.call('LLEN', R .. ':b'))
          result[#result + 1] = table.concat(sorted_ids(redis.call('HGETALL', R .. ':p')), ',')
        end
        return result
        """;
}
