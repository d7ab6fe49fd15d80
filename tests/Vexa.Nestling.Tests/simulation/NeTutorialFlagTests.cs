using Nestling.Engine;
using Vexa.Nestling.Tests.screens;

namespace Vexa.Nestling.Tests.simulation;

/// <summary>The tutorial flag is kept in one place, whoever sets it and whether or not the lobby window exists.</summary>
[Collection("nestling")]
public sealed class NeTutorialFlagTests
{
    [Fact]
    public void The_flag_the_lobby_sets_outlives_the_lobby_window_and_the_reset_clears_it()
    {
        using (var run = new LobbyRun())
        {
            var lobby = run.Lobby;
            // the login sets it in the lobby for a new player
            lobby.BaseSetting.isTutorial = true;
            Assert.True(NeTutorialFlag.IsTutorial);
            // the lobby window goes; the level still has to know
            EngineObject.Destroy(lobby.GameObject);
            run.Host.Step(2);
            Assert.Null(NeWindow_Lobby.Instance);
            Assert.True(NeTutorialFlag.IsTutorial);
            // and a lobby made afterwards reads the same flag
            NeTutorialFlag.IsTutorial = false;
            Assert.False(lobby.BaseSetting.isTutorial);
        }
        NeTutorialFlag.IsTutorial = true;
        NeStartup.ResetRunState();     // with no world running
        Assert.False(NeTutorialFlag.IsTutorial);
    }
}
