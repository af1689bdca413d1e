using Orvane.GameOps;

namespace Game.Tests.Services;

/// <summary>The desktop's "is a network up" read from a folder laid out as the kernel's list of interfaces.</summary>
public sealed class LinuxNetworkStateTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("dromlet-net-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public static TheoryData<string, bool> Layouts => new()
    {
        // interface=state, ... ; expected
        { "lo=unknown,eth0=up", true },
        { "lo=up", false }, // the loopback alone is no network
        { "lo=unknown,eth0=down,wlan0=dormant", false },
        { "lo=unknown,eth0=down,wlan0=up\n", true }, // the file ends in a new line
        { "eth0=unknown", false }, // a state the kernel does not know is not "up"
        { "", false },
    };

    [Theory, MemberData(nameof(Layouts))]
    public void A_network_is_up_when_an_interface_other_than_the_loopback_is(string layout, bool expected)
    {
        foreach (var entry in layout.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var (name, state) = (entry.Split('=')[0], entry.Split('=')[1]);
            Directory.CreateDirectory(Path.Combine(_root, name));
            File.WriteAllText(Path.Combine(_root, name, "operstate"), state.EndsWith('\n') ? state : state + "\n");
        }
        Assert.Equal(expected, LinuxNetworkState.AnyInterfaceUp(_root));
    }

    [Fact]
    public void An_interface_without_a_state_file_is_not_up_and_a_missing_list_is_unknown()
    {
        Directory.CreateDirectory(Path.Combine(_root, "eth0"));
        Assert.False(LinuxNetworkState.AnyInterfaceUp(_root));
        Assert.Null(LinuxNetworkState.AnyInterfaceUp(Path.Combine(_root, "missing")));
    }
}
