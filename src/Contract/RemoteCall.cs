namespace MiniGolf.Contract;

/// <summary>
/// One remote call: the method <paramref name="MethodName"/> of the components behind network view
/// <paramref name="ViewID"/>, with whole-number arguments. On its way to the service <paramref name="Target"/>
/// says who gets it; on its way to a player <paramref name="SenderID"/> says who sent it, as the service
/// knows the sender (never as the sender claims).
/// </summary>
public sealed record RemoteCall(int SenderID, RpcTarget Target, int ViewID, string MethodName, int[] Args);
