using System.Net;

namespace Quenk.Server.Network;

/// <summary>
/// Connections per source address, over both listeners, so one address cannot take every slot of the server.
/// The limit is generous (many players can share one address behind a NAT) but below the total.
/// </summary>
public sealed class AddressLimit
{
    private readonly object _lock = new();
    private readonly Dictionary<IPAddress, int> _counts = new();

    /// <param name="max">Connections one address may hold; 0 or less: no limit.</param>
    public AddressLimit(int max)
    {
        Max = max;
    }

    public int Max { get; }

    /// <summary>Counts a new connection of the address; false (nothing counted) when it holds the limit already.</summary>
    public bool TryTake(IPAddress address)
    {
        address = Normal(address);
        lock (_lock)
        {
            _counts.TryGetValue(address, out int n);
            if (Max > 0 && n >= Max)
            {
                return false;
            }

            _counts[address] = n + 1;
            return true;
        }
    }

    /// <summary>Forgets one connection of the address that <see cref="TryTake"/> counted.</summary>
    public void Release(IPAddress address)
    {
        address = Normal(address);
        lock (_lock)
        {
            if (!_counts.TryGetValue(address, out int n))
            {
                return;
            }

            if (n <= 1)
            {
                _counts.Remove(address);
            }
            else
            {
                _counts[address] = n - 1;
            }
        }
    }

    /// <summary>Connections the address holds now.</summary>
    public int CountOf(IPAddress address)
    {
        address = Normal(address);
        lock (_lock)
        {
            return _counts.TryGetValue(address, out int n) ? n : 0;
        }
    }

    // A listener on both stacks sees an IPv4 client as an IPv4-mapped IPv6 address: one address, one count.
    private static IPAddress Normal(IPAddress address) => address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address;
}
