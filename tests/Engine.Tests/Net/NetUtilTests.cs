/*
 * Checks the IPv4 lookup in both its forms, awaited directly and through a callback that arrives
 * with a main-thread drain.
 */
using System.Net;
using Engine.Core;
using Engine.Net;

namespace Engine.Tests.Net;

[Collection("Engine")]
public sealed class NetUtilTests
{
    public NetUtilTests() => NetPump.Reset();

    [Theory]
    [InlineData("127.0.0.1", "127.0.0.1")]
    [InlineData("localhost", "127.0.0.1")]
    [InlineData("::1", null)]
    [InlineData("", null)]
    public async Task Resolves_the_first_IPv4_address(string host, string? expected)
    {
        var ip = await NetUtil.ResolveFirstIPv4Async(host);
        Assert.Equal(expected, ip?.ToString());
    }

    [Fact]
    public void Callback_form_delivers_at_a_drain()
    {
        IPAddress? got = null;
        var called = false;
        NetUtil.ResolveFirstIPv4("127.0.0.1", ip => { got = ip; called = true; });
        // Even a literal address, which needs no lookup, must not call back inside the call
        // itself; delivery waits for NetPump to drain.
        Assert.False(called);
        Assert.True(NetPump.Until(() => called));
        Assert.Equal(IPAddress.Loopback, got);
        MainThread.Clear();
    }
}
