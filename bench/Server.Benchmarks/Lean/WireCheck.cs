using System.Buffers;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using MiniGolf.Contract;

namespace MiniGolf.Server.Benchmarks.Lean;

/// <summary>
/// Before any lean player connects: what <see cref="HubWire"/> writes reads back through SignalR's own
/// MessagePack protocol as the hub's methods expect it, and what that protocol writes for the client's
/// methods reads through <see cref="HubWire"/>. A change of the contract's shapes shows here, not as
/// players that quietly never meet.
/// </summary>
internal static class WireCheck
{
    public static void Run()
    {
        var protocol = new MessagePackHubProtocol();
        var binder = new Binder();

        var written = new ArrayBufferWriter<byte>();
        HubWire.RemoteCall(written, ping: true, view: 7, arg0: -3, arg1: int.MaxValue);
        var call = (RemoteCall)Invocation(protocol, binder, written, nameof(IRoomHub.RemoteCall)).Arguments[0]!;
        Expect(call is { Target: RpcTarget.All, ViewID: 7, MethodName: "pingRPC", Args: [-3, int.MaxValue] }, "a remote call");
        written.ResetWrittenCount();
        HubWire.JoinOrCreate(written);
        var join = (JoinOrCreateRoomRequest)Invocation(protocol, binder, written, nameof(IRoomHub.JoinOrCreateRoom)).Arguments[0]!;
        Expect(join == new JoinOrCreateRoomRequest(2, true, true), "a join-or-create");
        written.ResetWrittenCount();
        HubWire.Hello(written);
        Expect((string?)Invocation(protocol, binder, written, nameof(IRoomHub.Hello)).Arguments[0] == "bench", "a hello");

        var told = Told(protocol, nameof(IRoomClient.RemoteCall), new RemoteCall(4, RpcTarget.Others, 9, "pongRPC", [5, -6]));
        Expect(told is { Kind: HubWire.Kind.RemoteCall, Number: 9, IsPing: false, Arg0: 5, Arg1: -6 }, "a relayed call");
        told = Told(protocol, nameof(IRoomClient.JoinedRoom), new RoomState("r", 2, true, true, [1, 2], 1, 2));
        Expect(told is { Kind: HubWire.Kind.JoinedRoom, Number: 2 }, "a joined room");
        Expect(Told(protocol, nameof(IRoomClient.PlayerEntered), 3).Kind == HubWire.Kind.PlayerEntered, "a player entering");
    }

    private static InvocationMessage Invocation(MessagePackHubProtocol protocol, Binder binder, ArrayBufferWriter<byte> written, string method)
    {
        var bytes = new ReadOnlySequence<byte>(written.WrittenMemory);
        Expect(protocol.TryParseMessage(ref bytes, binder, out var message) && bytes.IsEmpty, $"{method} read whole");
        return message as InvocationMessage is { Target: var t } m && t == method ? m : throw new InvalidDataException($"{method} read as {message}");
    }

    private static HubWire.Incoming Told(MessagePackHubProtocol protocol, string method, object argument)
    {
        var written = new ArrayBufferWriter<byte>();
        protocol.WriteMessage(new InvocationMessage(method, [argument]), written);
        Expect(HubWire.TryRead(written.WrittenMemory, out var used, out var message) && used == written.WrittenCount, $"{method} read whole");
        return message;
    }

    private static void Expect(bool held, string what)
    {
        if (!held) throw new InvalidDataException($"the lean players' wire format does not match SignalR's for {what}");
    }

    private sealed class Binder : IInvocationBinder
    {
        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            typeof(IRoomHub).GetMethod(methodName)?.GetParameters().Select(p => p.ParameterType).ToArray() ?? [];

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}
