using System.Buffers;
using System.Text.Json;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using MiniGolf.Contract;
using MiniGolf.Networking;

namespace MiniGolf.Server.Tests;

/// <summary>Every message of the contract crosses both of the service's protocols whole, and the game's client stands apart from the service.</summary>
public sealed class WireContractTests
{
    /// <summary>One message of each kind that carries more than a number, with every field set away from its default.</summary>
    public static TheoryData<string, string, object?> Messages => new()
    {
        { "hub", nameof(IRoomHub.Hello), "2.5" },
        { "hub", nameof(IRoomHub.CreateRoom), new CreateRoomRequest("Club \"house\" ☺", 4, false, true) },
        { "hub", nameof(IRoomHub.JoinOrCreateRoom), new JoinOrCreateRoomRequest(3, true, false) },
        { "hub", nameof(IRoomHub.RemoteCall), new RemoteCall(7, RpcTarget.MasterClient, 12, "setScoreRPC", [2, -40, int.MaxValue]) },
        { "client", nameof(IRoomClient.JoinedRoom), new RoomState("room-3", 2, true, false, [4, 9], 9, 4, 17) },
        { "client", nameof(IRoomClient.RemoteCall), new RemoteCall(9, RpcTarget.AllBuffered, 3, "startHoleRPC", []) },
        { "client", nameof(IRoomClient.Closing), "the service is shutting down" },
    };

    [Theory]
    [MemberData(nameof(Messages))]
    public void A_message_crosses_both_protocols_whole(string side, string method, object? message)
    {
        var contract = side == "hub" ? typeof(IRoomHub) : typeof(IRoomClient);
        var binder = new ContractBinder(contract);
        foreach (var protocol in new IHubProtocol[] { new JsonHubProtocol(), new MessagePackHubProtocol() })
        {
            var bytes = protocol.GetMessageBytes(new InvocationMessage(method, [message]));
            var buffer = new ReadOnlySequence<byte>(bytes);
            Assert.True(protocol.TryParseMessage(ref buffer, binder, out var parsed), protocol.Name);
            var invocation = Assert.IsType<InvocationMessage>(parsed);
            Assert.Equal(method, invocation.Target);
            var arrived = Assert.Single(invocation.Arguments);
            Assert.Equal(message!.GetType(), arrived!.GetType());
            Assert.Equal(JsonSerializer.Serialize(message, message.GetType()), JsonSerializer.Serialize(arrived, arrived.GetType()));
        }
    }

    [Fact]
    public void The_game_s_networking_client_knows_the_contract_and_not_the_service()
    {
        var references = typeof(NetworkClient).Assembly.GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains(typeof(IRoomHub).Assembly.GetName().Name, references);
        Assert.DoesNotContain(typeof(Hosting.RoomServer).Assembly.GetName().Name, references);
    }

    /// <summary>The argument types of a message, from the contract's method of that name (as the hub and the client find them).</summary>
    private sealed class ContractBinder(Type contract) : IInvocationBinder
    {
        public IReadOnlyList<Type> GetParameterTypes(string methodName) =>
            Array.ConvertAll(contract.GetMethod(methodName)!.GetParameters(), static p => p.ParameterType);

        public Type GetReturnType(string invocationId) => typeof(object);

        public Type GetStreamItemType(string streamId) => typeof(object);
    }
}
