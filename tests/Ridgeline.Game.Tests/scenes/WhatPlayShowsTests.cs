using System.Numerics;
using Ridgeline.Engine;
using Ridgeline.Game.Play;
using Ridgeline.Game.Profile;
using Ridgeline.Kit.Character;

namespace Ridgeline.Game.Tests.Scenes;

/// <summary>The shipped gameplay scene shows what is so: the soldier picked is the one played, and an order to a friend is said on screen.</summary>
public sealed class WhatPlayShowsTests
{
    [Theory]
    [InlineData(null, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 1)]
    public void The_player_wears_the_uniform_of_the_team_member_picked(int? stored, int member)
    {
        var game = new ShippedGame(s =>
        {
            s.SetInt(GameKeys.Accept, 1);
            if (stored is { } n) s.SetInt(GameKeys.Team, n);
        });
        game.Play(2);
        var body = game.The<ThirdPersonBody>().Get<CharacterModel>()!;
        Assert.Equal((Team.Members[member - 1].Uniform, Team.Members[member - 1].Trousers), (body.Uniform, body.Trousers));
    }

    // Level 21 with the player put beside its first friend, looking up the pass at a pitch.
    private static (ShippedGame Game, SceneObject Friend, PlayerController Player) BesideAFriend(Vector3 offset, float pitch)
    {
        var game = new ShippedGame(s => s.SetInt(GameKeys.Accept, 1));
        game.Play(21);
        game.Seconds(0.5);
        var friend = game.World.Find("Friendly Soldier 1")!;
        var player = game.The<PlayerController>();
        player.Object.Placement.Position = friend.Placement.Position + offset;
        var look = game.The<MouseLook>();
        (look.Yaw, look.Pitch) = (0f, pitch);
        return (game, friend, player);
    }

    [Fact]
    public void F_beside_a_friend_says_follow_me_then_hold_here_and_the_words_go_again()
    {
        // Two metres behind him, in first person looking at his chest: F commands the friend aimed at.
        var (game, friend, player) = BesideAFriend(new Vector3(0f, 0f, -2f), -10f);
        game.Tap(Key.T);
        game.Seconds(0.6);

        game.Tap(Key.F);
        var ai = friend.Get<Ridgeline.Game.Npc.AI>()!;
        Assert.True(game.Shows(OrderNotice.Follow), $"follow {ai.followPlayer} player {player.Object.Placement.Position} friend {friend.Placement.Position} time {game.World.Time.TimeScale} modal {game.World.Canvas.ModalOpen}");
        game.Seconds(0.8);
        game.Tap(Key.F);
        Assert.True(game.Shows(OrderNotice.Hold));
        Assert.False(game.Shows(OrderNotice.Follow));
        game.Seconds(OrderNotice.ShownSeconds + 0.1);
        Assert.False(game.Shows(OrderNotice.Hold));
    }

    // In third person a friend at the elbow is under the crosshair's line: he takes the order unaimed.
    [Fact]
    public void F_beside_a_friend_not_aimed_at_still_gives_him_the_order()
    {
        var (game, _, _) = BesideAFriend(new Vector3(-1.5f, 0f, 0f), 30f); // looking up the pass, over his head
        game.Seconds(0.3);

        game.Tap(Key.F);
        Assert.True(game.Shows(OrderNotice.Follow));
    }
}
