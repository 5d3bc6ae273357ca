using Orvane.Config.MapTool;
using Orvane.General.MetaGame;
using Orvane.Network.Lobby;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// What the menus know of the player, fed by the server's events: the two balances (unknown until the server
/// tells them) and the match choice (league, bet, character, map). Labels bind to it and show it; logic reads it
/// here, never from a label. The choice is written through to <see cref="ClientExtendedInfo"/>, which the room
/// search and the match read.
/// </summary>
public sealed class MenuModel
{
    public MenuModel()
    {
        ClientExtendedInfo.PlayerJoinData join = ClientExtendedInfo.SelectedPlayerJoinData;
        League = new Bindable<byte>(join.LeagueId);
        Bet = new Bindable<BetTypes>(join.BetType);
        Character = new Bindable<byte>(join.CharacterId);
        Map = new Bindable<MapConfig.Identifier>(ClientExtendedInfo.SelectedMapId);
        League.Bind(id => ClientExtendedInfo.SelectedPlayerJoinData.LeagueId = id, now: false);
        Bet.Bind(bet => ClientExtendedInfo.SelectedPlayerJoinData.BetType = bet, now: false);
        Character.Bind(id => ClientExtendedInfo.SelectedPlayerJoinData.CharacterId = id, now: false);
        Map.Bind(map => ClientExtendedInfo.SelectedMapId = map, now: false);
    }

    /// <summary>The model of this client process.</summary>
    public static MenuModel Current { get; private set; } = new();

    /// <summary>The hard balance the server last told; null before it did.</summary>
    public Bindable<long?> Hard { get; } = new(null);

    /// <summary>The soft balance the server last told; null before it did.</summary>
    public Bindable<long?> Soft { get; } = new(null);

    public Bindable<byte> League { get; }

    public Bindable<BetTypes> Bet { get; }

    public Bindable<byte> Character { get; }

    public Bindable<MapConfig.Identifier> Map { get; }

    /// <summary>A new model for another account (or a test): nothing known, the choice as the shared state holds it.</summary>
    public static MenuModel Renew() => Current = new MenuModel();

    public Bindable<long?> Balance(MoneyType type) => type == MoneyType.Hard ? Hard : Soft;

    /// <summary>Takes a balance the server told.</summary>
    public void Apply(PlayerAskBalanceCallbackEvent e)
    {
        if (Enum.IsDefined((MoneyType)e.MoneyType.Value))
        {
            Balance((MoneyType)e.MoneyType.Value).Value = e.Balance.Value;
        }
    }
}
