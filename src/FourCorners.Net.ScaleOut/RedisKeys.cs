using StackExchange.Redis;

namespace FourCorners.Net.ScaleOut;

/// <summary>
/// The keys the servers share (all under one prefix):
/// server:ID (hash: address, rooms, players, messages; expires unless heartbeaten), servers (set of ids),
/// room:NAME (hash: server, free seats, waiting list or code; expires after the longest wait),
/// wait:KEY (sorted set of waiting rooms of one match key, oldest first), code:CODE (room name), seq.
/// </summary>
internal sealed class RedisKeys
{
    public RedisKeys(string prefix) => Prefix = prefix;

    public string Prefix { get; }
    public RedisKey Servers => Prefix + "servers";
    public RedisKey Server(string id) => Prefix + "server:" + id;
    public RedisKey Room(string name) => Prefix + "room:" + name;
    public RedisKey Waiting(string matchKey) => Prefix + "wait:" + matchKey;
    public RedisKey Code(string code) => Prefix + "code:" + code;
}
