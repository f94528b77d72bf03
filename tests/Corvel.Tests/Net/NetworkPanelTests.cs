/*
 * Plays through the network page as a user would: fields are focused by pressing them, text
 * arrives through the simulated keyboard, and results are read from the page's log, state text and
 * field labels. OpenPanel must come first, as it waits for the lab scene and brings the page up.
 * Replies need engine frames to arrive, so the tests step until a log line appears.
 */
using Corvel.Core;
using Corvel.Net;
using Corvel.Scenes;
using Corvel.Scenes.Lab;
using Corvel.Tests.Harness;
using GameServer;
using TestSupport;

namespace Corvel.Tests.Net;

/// <summary>The lab's network page against the loopback game server, driven by typed input and its buttons.</summary>
public sealed class NetworkPanelTests
{
    [Fact]
    public async Task The_player_connects_creates_roles_with_a_typed_nickname_and_disconnects()
    {
        await using var server = LoopbackGameServer.Start();
        using var lab = new GameHarness(game: true, start: false, sceneManager: true, startSceneId: GameScenes.LabSceneId);
        var panel = OpenPanel(lab);
        var input = lab.Input;
        Assert.Equal(NetworkPanel.DefaultAddress, panel.Address);

        // Pressing the field gives it the keyboard. The default address is erased a character at a
        // time, as typed text is added to what is there.
        panel.AddressField!.Press();
        Erase(lab, panel.Address.Length);
        Type(lab, $"127.0.0.1:{server.Port}");
        Assert.Equal($"127.0.0.1:{server.Port}", panel.Address);
        panel.ConnectButton!.Press();
        Assert.True(lab.StepUntil(() => panel.LogLines.Contains("Registration answer: accepted")));

        panel.NickNameField!.Press();
        Erase(lab, panel.NickName.Length);
        Type(lab, "Ada");
        // The bar after the nickname marks the field that has the keyboard; the address has lost
        // it and shows none.
        Assert.Equal(($"127.0.0.1:{server.Port}", "Ada|"), panel.FieldLabels);
        // Return in the nickname field sends a create-role request too. It yields role 1 and the
        // button yields role 2, so waiting for id 2 covers both.
        input.KeyDown(KeyCode.Return);
        lab.Step();
        input.KeyUp(KeyCode.Return);
        panel.CreateRoleButton!.Press();
        Assert.True(lab.StepUntil(() => panel.LogLines.Contains("Role created: id 2")));
        Assert.Equal("Ada", server.Session(0).LastNickName);
        Assert.Contains("Role created: id 1", panel.LogLines);
        // The state text may lag behind the log, so some frames pass before it is read.
        lab.StepSeconds(0.3f);
        Assert.Contains("State: Connected", panel.StateText);

        panel.DisconnectButton!.Press();
        Assert.Contains("Disconnected", panel.LogLines);
        // The server sees the closed connection on its own threads, a little after the button
        // press.
        Assert.True(GameHarness.WaitFor(() => server.Session(0).IsClosed));
        lab.StepSeconds(0.3f);
        Assert.Contains("State: Idle", panel.StateText);
    }

    [Fact]
    public async Task A_bad_address_or_a_server_that_is_not_there_is_shown_and_nothing_breaks()
    {
        // Starting a server and disposing it yields a port number on which nothing listens any
        // more.
        var gone = LoopbackGameServer.Start();
        int closedPort = gone.Port;
        await gone.DisposeAsync();
        using var lab = new GameHarness(game: true, start: false, sceneManager: true, startSceneId: GameScenes.LabSceneId);
        var panel = OpenPanel(lab);

        panel.AddressField!.Press();
        // Nothing is erased first, so the x lands behind the default address and makes it
        // unparsable.
        Type(lab, "x");
        panel.ConnectButton!.Press();
        Assert.Contains($"Not an IPv4 address with a port: \"{NetworkPanel.DefaultAddress}x\"", panel.LogLines);

        panel.SetAddress($"127.0.0.1:{closedPort}");
        panel.ConnectButton.Press();
        Assert.True(lab.StepUntil(() => panel.LogLines.Contains("Could not connect")));
        lab.StepSeconds(0.3f);
        Assert.Contains("State: Failed", panel.StateText);
    }

    [WindowFact]
    public async Task The_page_draws_its_fields_state_and_replies_in_a_window()
    {
        using var shots = new TempDirectory();
        // With the variable set the picture outlives the test; otherwise it goes with the
        // temporary directory.
        var shot = Environment.GetEnvironmentVariable("CORVEL_NETWORK_PANEL_SHOT") ?? shots.File("network.png");
        await using var server = LoopbackGameServer.Start();
        using (var lab = new GameHarness(game: true, start: false, window: true, sceneManager: true, startSceneId: GameScenes.LabSceneId))
        {
            var panel = OpenPanel(lab);
            panel.SetAddress($"127.0.0.1:{server.Port}");
            panel.ConnectButton!.Press();
            Assert.True(lab.StepUntil(() => panel.LogLines.Contains("Registration answer: accepted")));
            panel.CreateRoleButton!.Press();
            Assert.True(lab.StepUntil(() => panel.LogLines.Contains("Role created: id 1")));
            lab.Window.Run(20, shot);
            Assert.Contains("State: Connected", panel.StateText);
        }

        // Loaded after the inner block has disposed the harness, while the temporary directory
        // still exists.
        var image = Picture.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
    }

    private static NetworkPanel OpenPanel(GameHarness lab)
    {
        // The engine must run, the scene be loaded and its controller be alive before the panels
        // can be looked up. The page is found by type, so its place among the panels may change.
        Assert.True(lab.StepUntil(() => GameEntry.IsRunning && !GameEntry.Scene.CurrSceneIsLoading && LabCtrl.Instance is { IsAlive: true }));
        var ctrl = LabCtrl.Instance!;
        int index = ctrl.Panels.ToList().FindIndex(p => p is NetworkPanel);
        ctrl.ShowPage(index);
        lab.Step();
        return (NetworkPanel)ctrl.CurrentPanel!;
    }

    private static void Type(GameHarness lab, string text)
    {
        // The step lets the engine take in the text before the caller checks it.
        lab.Input.Type(text);
        lab.Step();
    }

    private static void Erase(GameHarness lab, int count)
    {
        // Press and release get a frame each, so that every round counts as a new key press.
        // Erasing n characters takes 2n frames.
        for (int i = 0; i < count; i++)
        {
            lab.Input.KeyDown(KeyCode.Backspace);
            lab.Step();
            lab.Input.KeyUp(KeyCode.Backspace);
            lab.Step();
        }
    }
}
