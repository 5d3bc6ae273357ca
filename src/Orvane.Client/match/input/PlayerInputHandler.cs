/*
 * Turns the player's controls into room requests. Update calls Sample, which decides whether this
 * frame is a forced repeat and passes that to HandleInput; HandleInput reads the source, asks
 * IsInputChanged for a comparison with the last sent input, and sends through the GameManager's
 * link. IsInputChanged also raises the callbacks, so it must run before the last values are
 * overwritten. Get-down requests go their own way, outside the comparison and the repeats, and the
 * on-screen button reaches them through Instance.
 */
using Orvane.Gameplay;
using Orvane.Network.Room;
using Quenk.Engine;

namespace Orvane.Client;

/// <summary>
/// Samples the controls every frame and sends the room a <see cref="PlayerInputRequest"/> when the input
/// changed; after a change the last input is repeated on the next five frames whose counter wraps to 0 (every
/// tenth frame), so a lost request is made good. Raises move and jump callbacks for the local character's
/// animation.
/// </summary>
public sealed class PlayerInputHandler : Component
{
    public const string MOVE_AXIS = "Horizontal";
    public const string JUMP_BUTTON = "Jump";
    public const string GET_DOWN_BUTTON = MatchControls.GET_DOWN;

    /// <summary>
    /// Forced sends made since the last change; reaching CountOfRepeatReqForApprove ends the
    /// repeats until HandleInput sets it back to 0.
    /// </summary>
    private int _currentCountOfRepeatedReq;
    private int _framesAfterLastApproveReq;
    /// <summary>
    /// Direction and jump as last sent, not as last read; they change only together with a send.
    /// </summary>
    private short _lastInputDirection;
    private bool _lastInputJump;
    private int _sendedInputCounter;

    public static PlayerInputHandler? Instance { get; private set; }

    public int CountOfRepeatReqForApprove { get; set; } = 5;

    public int RepeatEveryFrame { get; set; } = 10;

    /// <summary>
    /// Counts input requests, forced repeats included, but not get-down requests.
    /// </summary>
    public int SendedInputCounter => _sendedInputCounter;

    public int FramesAfterLastApproveReq
    {
        get => _framesAfterLastApproveReq;
        set => _framesAfterLastApproveReq = value;
    }

    /// <summary>Reads the controls; tests may replace it with a script.</summary>
    public IInputSource Source { get; set; } = null!;

    public event Action<GameplayConfig.Ability.Names>? OnAbilityCalledToActivate;

    public event Action? OnJump;

    public event Action<short>? OnMove;

    /// <summary>One frame of sampling.</summary>
    public void Sample()
    {
        // Advances even when the client is not a player; the wrap to 0 happens only below, for
        // players.
        _framesAfterLastApproveReq++;
        if (ClientExtendedInfo.InGameType != ClientInGameType.Player)
        {
            return;
        }

        if (_framesAfterLastApproveReq >= RepeatEveryFrame)
        {
            _framesAfterLastApproveReq = 0;
        }

        if (_currentCountOfRepeatedReq >= CountOfRepeatReqForApprove || _framesAfterLastApproveReq != 0)
        {
            HandleInput(false);
        }
        else
        {
            HandleInput(true);
            // A change on this very frame has just set the count to 0, so it becomes 1 here and
            // that send uses up one of the repeats.
            _currentCountOfRepeatedReq++;
        }
    }

    public void HandleInput(bool isForcedHandle)
    {
        GameManager? manager = GameManager.Instance;
        if (manager == null)
        {
            return;
        }

        // Truncation goes toward zero, so a half-tilted stick at 0.7 or -0.7 reads as 0 and only a
        // full 1 or -1 moves the character.
        short direction = (short)Math.Truncate(Source.GetAxis(MOVE_AXIS));
        bool jump = Source.GetButtonDown(JUMP_BUTTON);
        bool getDown = Source.GetButtonDown(GET_DOWN_BUTTON);
        bool changed = IsInputChanged(jump, direction);
        if (changed)
        {
            _currentCountOfRepeatedReq = 0;
        }

        if (changed || isForcedHandle)
        {
            var request = new PlayerInputRequest();
            request.MoveDirection.Value = direction;
            request.Jump.Value = jump;
            request.ActiveAbility.Value = (byte)(manager.AbilityManager?.SelectedAbility ?? GameplayConfig.Ability.Names.None);
            manager.Link.Send(request);
            // A selected ability counts as a change, so one left selected would be sent again
            // every frame and keep restarting the repeats.
            manager.AbilityManager?.CancelSelected();
            _lastInputJump = jump;
            _lastInputDirection = direction;
            _sendedInputCounter++;
        }

        // Not covered by the repeats: one press sends one request.
        if (getDown)
        {
            SendGetDownRequest();
        }
    }

    /// <summary>
    /// Compares the input with the last one sent and raises the matching callbacks on the way, so
    /// calling it twice before a send raises them twice. Without an ability manager it reports no
    /// change, which leaves only forced sends.
    /// </summary>
    public bool IsInputChanged(bool inputJump, short inputDirection)
    {
        GameManager? manager = GameManager.Instance;
        if (manager?.AbilityManager == null)
        {
            return false;
        }

        if (inputDirection != _lastInputDirection)
        {
            OnMove?.Invoke(inputDirection);
        }

        // Raised on either flip of the jump value, from true to false as well as from false to
        // true.
        if (inputJump != _lastInputJump)
        {
            OnJump?.Invoke();
        }

        GameplayConfig.Ability.Names selected = manager.AbilityManager.SelectedAbility;
        if (selected != GameplayConfig.Ability.Names.None)
        {
            OnAbilityCalledToActivate?.Invoke(selected);
        }

        return inputDirection != _lastInputDirection || inputJump != _lastInputJump || selected != GameplayConfig.Ability.Names.None;
    }

    public void SendGetDownRequest() => GameManager.Instance?.Link.Send(new PlayerInputGetDownRequest());

    protected override void OnCreate()
    {
        Instance = this;
        // A source assigned before creation is kept.
        Source ??= new HostInputSource(Host);
    }

    protected override void Update() => Sample();

    protected override void OnDestroy()
    {
        // Dropping the handlers keeps a destroyed component from holding on to its subscribers.
        OnMove = null;
        OnJump = null;
        OnAbilityCalledToActivate = null;
        // A newer handler may already have taken the static slot and must not be cleared by the
        // old one.
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}

/// <summary>Named axes and buttons, as the input sampler reads them.</summary>
public interface IInputSource
{
    float GetAxis(string name);

    bool GetButtonDown(string name);
}

/// <summary>The engine's input map.</summary>
public sealed class HostInputSource : IInputSource
{
    private readonly EngineHost _host;

    public HostInputSource(EngineHost host)
    {
        _host = host;
    }

    public float GetAxis(string name) => _host.GetAxis(name);

    public bool GetButtonDown(string name) => _host.GetButtonDown(name);
}
