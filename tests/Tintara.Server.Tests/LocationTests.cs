/*
 * Checks two pieces that need no running server: the lookup from an address to a country and
 * region, and the parsing of the command line.
 */
using System.Net;
using Tintara.Server.Content;
using Xunit;

namespace Tintara.Server.Tests;

/// <summary>The country lookup table and the options of the command line.</summary>
public sealed class LocationTests
{
    /// <summary>
    /// Loaded once for the class. The last two arguments are the country and region given to
    /// loopback and private addresses.
    /// </summary>
    private static readonly IpLocator Table = IpLocator.Load(Path.Combine(AppContext.BaseDirectory, "content", "ip-ranges.csv"), "Iceland", "Reykjavik");

    [Theory]
    [InlineData("192.0.2.0", "United States", "California")]
    [InlineData("192.0.2.255", "United States", "California")]
    [InlineData("192.0.3.0", "UnKnown", "")]
    [InlineData("198.51.100.7", "Germany", "")]
    [InlineData("::ffff:203.0.113.9", "Brazil", "")]
    [InlineData("2001:db8::1", "Japan", "")]
    [InlineData("8.8.8.8", "UnKnown", "")]
    [InlineData("127.0.0.1", "Iceland", "Reykjavik")]
    [InlineData("10.1.2.3", "Iceland", "Reykjavik")]
    [InlineData("192.168.0.9", "Iceland", "Reykjavik")]
    [InlineData("::1", "Iceland", "Reykjavik")]
    public void Addresses_are_looked_up_in_the_table_and_private_ones_get_the_local_country(string address, string country, string region)
        => Assert.Equal((country, region), Table.Locate(IPAddress.Parse(address)));

    [Fact]
    public void The_command_line_sets_the_options_and_refuses_unknown_ones()
    {
        var o = ServerOptions.Parse(new[] { "--data-dir", "/tmp/x", "--postgres", "Host=h", "--urls", "http://127.0.0.1:6000", "--rate-limit", "0", "--gift", "7" });
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal("Host=h", o.Postgres);
        // --urls is not read into a property but passed on to the host together with its value.
        Assert.Equal(new[] { "--urls", "http://127.0.0.1:6000" }, o.HostArgs);
        Assert.Equal(0, o.RateLimit);
        Assert.Equal(7, o.GiftDiamonds);
        // Three ways to fail: an unknown option, an option whose value is missing, and a value
        // that is not a number.
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(new[] { "--bogus" }));
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(new[] { "--data-dir" }));
        Assert.Throws<ArgumentException>(() => ServerOptions.Parse(new[] { "--rate-limit", "many" }));
        foreach (var option in new[] { "--urls", "--data-dir", "--postgres", "--help" }) Assert.Contains(option, ServerOptions.Help);
    }
}
