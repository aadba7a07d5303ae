/*
 * Pins the binary form of room events: Encode and Decode for one event, Batch and Unbatch for
 * several, and IsBatch to tell a batch from other payloads. A decoded message is a SignalR
 * SerializedHubMessage, whose bytes CachedBytes reads back through a NamedProtocol that can be
 * looked up by name but cannot serialise.
 */
using System.Buffers;
using System.Diagnostics.CodeAnalysis;
using System.Text;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Protocol;
using RoomServer.Redis;
using RoomServer.Rooms;

namespace Tests.Rooms;

public sealed class EventWireTests
{
    [Fact]
    public void An_event_comes_back_with_its_room_sender_receivers_and_every_protocols_message()
    {
        SerializedMessage[] messages = [new("json", Encoding.UTF8.GetBytes("{\"type\":1}\u001e")), new("messagepack", new byte[] { 0x93, 0x01, 0x00 })];

        // The room key's two Chinese characters take six bytes in UTF-8, so code that mixed up the
        // two counts would fail here.
        RoomNews news = EventWire.Decode(EventWire.Encode("app/1.0/房间-1", 7, 2, messages));

        Assert.Equal((NewsKind.Event, "app/1.0/房间-1", 7, 2), (news.Kind, news.RoomKey, news.ActorId, news.Receivers));
        Assert.NotNull(news.Message);
        Assert.Equal("{\"type\":1}\u001e", Encoding.UTF8.GetString(CachedBytes(news.Message, "json")));
        Assert.Equal(new byte[] { 0x93, 0x01, 0x00 }, CachedBytes(news.Message, "messagepack"));
    }

    [Fact]
    public void A_batch_holds_its_events_in_their_order()
    {
        byte[][] events = [.. Enumerable.Range(1, 3).Select(i => EventWire.Encode($"room-{i}", i, 0, [new SerializedMessage("json", new byte[] { (byte)i })]))];

        List<RoomNews> back = EventWire.Unbatch(EventWire.Batch(events));

        Assert.Equal(["room-1", "room-2", "room-3"], back.Select(n => n.RoomKey));
        Assert.Equal([1, 2, 3], back.Select(n => n.ActorId));
        byte[] batch = EventWire.Batch(events);
        // A batch cut short must throw, even when the cut falls right after a whole event, and
        // never give back fewer events. Cuts start at 1, so empty input is not covered.
        for (int cut = 1; cut < batch.Length; cut++) Assert.Throws<FormatException>(() => EventWire.Unbatch(batch.AsMemory(0, cut)));
    }

    [Fact]
    public void A_truncated_or_overlong_event_is_refused_and_json_news_is_never_taken_for_a_batch()
    {
        byte[] whole = EventWire.Encode("room", 1, 0, [new SerializedMessage("json", new byte[] { 1, 2, 3 })]);

        for (int cut = 1; cut < whole.Length; cut++) Assert.Throws<FormatException>(() => EventWire.Decode(whole.AsMemory(0, cut)));
        // One spare byte after a complete event is refused too, so the decoder has to account for
        // the whole input.
        Assert.Throws<FormatException>(() => EventWire.Decode((byte[])[.. whole, 0]));
        Assert.False(EventWire.IsBatch(RedisJson.Bytes(new RoomNews { Kind = NewsKind.Left })));
        // A lone event and a batch are both binary, yet IsBatch must tell them apart.
        Assert.False(EventWire.IsBatch(whole));
        Assert.True(EventWire.IsBatch(EventWire.Batch([whole])));
    }

    /// <summary>
    /// GetSerializedMessage finds the cached bytes by the protocol's name and throws when there are
    /// none, so a protocol lost in decoding fails the test.
    /// </summary>
    private static byte[] CachedBytes(SerializedHubMessage message, string protocol) =>
        message.GetSerializedMessage(new NamedProtocol(protocol)).ToArray();

    // Only the name is read: the message holds its bytes for that protocol already.
    private sealed class NamedProtocol(string name) : IHubProtocol
    {
        public string Name => name;

        public int Version => 1;

        public TransferFormat TransferFormat => TransferFormat.Text;

        public bool IsVersionSupported(int version) => true;

        /// <summary>
        /// Throws so that a missing cache entry cannot be hidden by serialising the message afresh.
        /// </summary>
        public ReadOnlyMemory<byte> GetMessageBytes(HubMessage message) => throw new InvalidOperationException("not serialised beforehand");

        public bool TryParseMessage(ref ReadOnlySequence<byte> input, IInvocationBinder binder, [NotNullWhen(true)] out HubMessage? message) =>
            throw new InvalidOperationException();

        public void WriteMessage(HubMessage message, IBufferWriter<byte> output) => throw new InvalidOperationException();
    }
}
