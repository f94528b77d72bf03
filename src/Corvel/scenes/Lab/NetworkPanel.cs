/*
 * Drives the framework's main socket from two typed fields and reports what happens. Buttons and
 * the Return key lead to Connect, Disconnect and CreateRole, while socket events arrive through
 * the listeners added in Build and become log lines. Nothing writes the log or field texts
 * directly: changes set m_LogDirty or m_FieldsDirty, and the next Refresh rewrites the labels
 * concerned. The state line is polled on a timer instead, and actions reset m_NextRefresh to have
 * it redrawn early. OnUnload removes the listeners and closes the connection.
 */
using System.Net;
using System.Numerics;
using System.Text;
using Corvel.Core;
using Corvel.Net;
using Corvel.Proto;
using Corvel.UI;

namespace Corvel.Scenes.Lab;

/// <summary>
/// The main socket by hand: connect to an address (the loopback game server's by default), send create-role
/// requests with a nickname typed here, and watch the connection's state and the server's answers. Click a
/// field to type into it; Return sends it, Tab moves to the other field.
/// </summary>
public sealed class NetworkPanel : LabPanel
{
    /// <summary>Where <c>dotnet run --project tools/GameServer -- --port 9100</c> listens.</summary>
    public const string DefaultAddress = "127.0.0.1:9100";

    public const int MaxFieldLength = 24;
    private const int MaxLogLines = 16;
    private const float RefreshInterval = 0.25f;

    private readonly StringBuilder m_Builder = new();
    private readonly List<string> m_Log = new();
    private readonly StringBuilder m_Address = new(DefaultAddress);
    private readonly StringBuilder m_NickName = new("Wanderer");
    private Text? m_AddressLabel;
    private Text? m_NickNameLabel;
    private Text? m_State;
    private Text? m_LogText;
    private Field m_Focus = Field.NickName;
    private bool m_Listening;
    /// <summary>
    /// Both flags start true so that the first Refresh fills the labels, which Build creates empty.
    /// </summary>
    private bool m_FieldsDirty = true;
    private bool m_LogDirty = true;
    private float m_NextRefresh;
    /// <summary>
    /// Counts CreateRole calls, including requests that are still waiting in the socket's queue.
    /// </summary>
    private int m_Sent;

    private enum Field { None, Address, NickName }

    public override string Title => "Network";

    public string Address => m_Address.ToString();
    public string NickName => m_NickName.ToString();
    public string StateText => m_State?.Content ?? "";

    /// <summary>What the two fields show, the focused one with its caret.</summary>
    public (string Address, string NickName) FieldLabels => (m_AddressLabel?.Content ?? "", m_NickNameLabel?.Content ?? "");
    public IReadOnlyList<string> LogLines => m_Log;

    public Button? ConnectButton { get; private set; }
    public Button? DisconnectButton { get; private set; }
    public Button? CreateRoleButton { get; private set; }
    public Button? AddressField { get; private set; }
    public Button? NickNameField { get; private set; }

    public override void Build(RectTransform page)
    {
        AddText(page, "ServerTitle", 0f, 34f, "SERVER (IP:port)", fontSize: 22, color: UIStyle.TextSoft);
        AddressField = AddButton(page, "AddressField", "", new Vector2(0f, 36f), new Vector2(360f, 64f), () => Focus(Field.Address));
        // The field is a button without a label of its own; its child text is kept here so that
        // Refresh can show the typed value in it.
        m_AddressLabel = AddressField.GetComponentInChildren<Text>(includeInactive: true);
        ConnectButton = AddButton(page, "Connect", "Connect", new Vector2(372f, 36f), new Vector2(130f, 64f), Connect);
        DisconnectButton = AddButton(page, "Disconnect", "Close", new Vector2(512f, 36f), new Vector2(128f, 64f), Disconnect);

        AddText(page, "NickNameTitle", 120f, 34f, "NICKNAME", fontSize: 22, color: UIStyle.TextSoft);
        NickNameField = AddButton(page, "NickNameField", "", new Vector2(0f, 156f), new Vector2(360f, 64f), () => Focus(Field.NickName));
        m_NickNameLabel = NickNameField.GetComponentInChildren<Text>(includeInactive: true);
        CreateRoleButton = AddButton(page, "CreateRole", "Create role", new Vector2(372f, 156f), new Vector2(268f, 64f), CreateRole);

        m_State = AddText(page, "State", 250f, 70f, fontSize: 22);
        AddText(page, "LogTitle", 330f, 34f, "REPLIES (newest first)", fontSize: 22, color: UIStyle.TextSoft);
        m_LogText = AddText(page, "Log", 366f, 594f, fontSize: 21);

        // These listeners work while another tab is selected as well, so answers that arrive then
        // are in the log when the page is shown again.
        var events = GameEntry.Event.CommonEvent;
        events.AddEventListener(SocketCommonEvents.Connected, OnConnected);
        events.AddEventListener(SocketCommonEvents.Disconnected, OnDisconnected);
        events.AddEventListener(SocketCommonEvents.RegClientReturned, OnRegClient);
        events.AddEventListener(SocketCommonEvents.CreateRoleReturned, OnCreateRole);
        m_Listening = true;
    }

    public override void OnShow()
    {
        // Zero puts the next refresh in the past, so the state line is current as soon as the page
        // appears rather than after the rest of the interval.
        m_NextRefresh = 0f;
        m_FieldsDirty = m_LogDirty = true;
        Refresh();
    }

    public override void Refresh()
    {
        // Typing is read first, so a character shows up in the same frame. Any Connect or
        // CreateRole started by Return also runs before the log and state below are written.
        ReadTyping();
        if (m_FieldsDirty)
        {
            m_FieldsDirty = false;
            if (m_AddressLabel is not null) m_AddressLabel.Content = FieldText(m_Address, Field.Address);
            if (m_NickNameLabel is not null) m_NickNameLabel.Content = FieldText(m_NickName, Field.NickName);
        }
        if (m_LogDirty && m_LogText is not null)
        {
            m_LogDirty = false;
            // m_Log holds the oldest line first. The static form of Reverse yields a reversed
            // sequence; m_Log.Reverse() would be the list's own method, which reorders it in
            // place.
            m_LogText.Content = string.Join('\n', Enumerable.Reverse(m_Log));
        }
        float now = Platform.Timing.Time.RealtimeSinceStartup;
        if (now < m_NextRefresh || m_State is null) return;
        m_NextRefresh = now + RefreshInterval;
        m_State.Content = DescribeState();
    }

    /// <summary>Puts an address into the address field, as if typed.</summary>
    public void SetAddress(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        // Cut to the length that typing allows; a null address is refused above before the old
        // text is cleared.
        m_Address.Clear().Append(address.AsSpan(0, Math.Min(address.Length, MaxFieldLength)));
        m_FieldsDirty = true;
    }

    /// <summary>Connects the main socket to the address in the field.</summary>
    public void Connect()
    {
        if (!IPEndPoint.TryParse(Address, out var endPoint) || endPoint.Port == 0
            || endPoint.AddressFamily != System.Net.Sockets.AddressFamily.InterNetwork)
        {
            AddLog($"Not an IPv4 address with a port: \"{Address}\"");
            return;
        }
        var main = GameEntry.Socket.MainSocket;
        if (main.State == SocketState.Connected)
        {
            AddLog($"Already connected to {main.RemoteEndPoint}");
            return;
        }
        AddLog($"Connecting to {endPoint}");
        GameEntry.Socket.ConnectToMainSocket(endPoint.Address.ToString(), endPoint.Port);
        m_NextRefresh = 0f;
    }

    public void Disconnect()
    {
        // An idle socket has nothing to close. OnUnload relies on this test, because it calls
        // Disconnect whether or not a connection was ever made.
        if (GameEntry.Socket.MainSocket.State == SocketState.Idle) return;
        GameEntry.Socket.MainSocket.DisConnect();
        m_NextRefresh = 0f;
    }

    /// <summary>Sends a create-role request with the nickname in the field; it waits in the queue until the connection is up.</summary>
    public void CreateRole()
    {
        GameEntry.Socket.SendMainMsg(new C2WS_CreateRole { JobId = 1, Sex = 0, NickName = NickName });
        m_Sent++;
        AddLog($"Create role \"{NickName}\" sent");
        m_NextRefresh = 0f;
    }

    public override void OnUnload()
    {
        // Clearing m_Listening makes a second call do nothing. The listeners go before the socket
        // is closed, so that closing it does not add a log line to a panel that is being unloaded.
        if (!m_Listening || !GameEntry.IsRunning) return;
        m_Listening = false;
        var events = GameEntry.Event.CommonEvent;
        events.RemoveEventListener(SocketCommonEvents.Connected, OnConnected);
        events.RemoveEventListener(SocketCommonEvents.Disconnected, OnDisconnected);
        events.RemoveEventListener(SocketCommonEvents.RegClientReturned, OnRegClient);
        events.RemoveEventListener(SocketCommonEvents.CreateRoleReturned, OnCreateRole);
        // The lab's connection ends with the lab.
        Disconnect();
    }

    private void Focus(Field field)
    {
        m_Focus = field;
        m_FieldsDirty = true;
    }

    // Typed characters go to the focused field; Backspace, Return and Tab edit, send and move.
    private void ReadTyping()
    {
        var field = m_Focus switch
        {
            Field.Address => m_Address,
            Field.NickName => m_NickName,
            _ => null,
        };
        if (field is null) return;
        foreach (char c in GameInput.TypedChars)
        {
            // Control characters are skipped here because Backspace, Tab and Return are handled as
            // key presses below. Once the field is full, further characters are dropped.
            if (char.IsControl(c) || field.Length >= MaxFieldLength) continue;
            field.Append(c);
            m_FieldsDirty = true;
        }
        if (GameInput.GetKeyDown(KeyCode.Backspace) && field.Length > 0)
        {
            // Shortening the builder cuts off its last char, and the length test above keeps it
            // from going below zero.
            field.Length--;
            m_FieldsDirty = true;
        }
        if (GameInput.GetKeyDown(KeyCode.Tab))
            Focus(m_Focus == Field.Address ? Field.NickName : Field.Address);
        // This looks at m_Focus again and not at the local field, so if Tab and Return go down in
        // the same frame, the action belongs to the newly focused field.
        if (GameInput.GetKeyDown(KeyCode.Return))
        {
            if (m_Focus == Field.Address) Connect();
            else CreateRole();
        }
    }

    /// <summary>
    /// The caret exists only in the label; Address and NickName read the builders, so it is never
    /// connected to or sent.
    /// </summary>
    private string FieldText(StringBuilder value, Field field) => m_Focus == field ? value + "|" : value.ToString();

    private string DescribeState()
    {
        var main = GameEntry.Socket.MainSocket;
        var b = m_Builder.Clear();
        b.Append("State: ").Append(main.State);
        if (main.RemoteEndPoint is { } remote) b.Append(" (").Append(remote).Append(')');
        b.AppendLine();
        // The first number is this panel's own count, while the other three come from the socket
        // and cover its whole traffic, not just create-role requests.
        b.Append("sent ").Append(m_Sent).Append(", waiting ").Append(main.SendQueueCount)
            .Append(", received ").Append(main.DispatchedCount).Append(", dropped ").Append(main.DroppedFrameCount);
        return b.ToString();
    }

    private void AddLog(string line)
    {
        // The oldest line leaves before the new one is added, so the list holds at most 16: a 17th
        // entry pushes out the first.
        if (m_Log.Count == MaxLogLines) m_Log.RemoveAt(0);
        m_Log.Add(line);
        m_LogDirty = true;
    }

    private void OnConnected(object? _) => AddLog($"Connected to {GameEntry.Socket.MainSocket.RemoteEndPoint}");

    /// <summary>
    /// The event's payload is the reason. A value without a sentence of its own is printed as it
    /// is, so a new reason still shows up in the log.
    /// </summary>
    private void OnDisconnected(object? reason) => AddLog(reason switch
    {
        SocketDisconnectReason.ClosedLocally => "Disconnected",
        SocketDisconnectReason.ClosedByPeer => "The server closed the connection",
        SocketDisconnectReason.ReadFailed => "The connection failed",
        SocketDisconnectReason.ConnectFailed => "Could not connect",
        _ => $"Disconnected ({reason})",
    });

    private void OnRegClient(object? proto) =>
        AddLog($"Registration answer: {(((GWS2C_ReturnRegClient)proto!).Result ? "accepted" : "refused")}");

    private void OnCreateRole(object? proto)
    {
        // The event has to carry this message type, since the cast throws on any other. RoleId is
        // shown only when Result is true.
        var reply = (WS2C_ReturnCreateRole)proto!;
        AddLog(reply.Result ? $"Role created: id {reply.RoleId}" : "Role refused");
    }
}
