/*
 * Checks how touch and keyboard input move the player, and when input is ignored. Town waits until
 * the player can be controlled; PressAndDrag and Hold then play a finger on the screen, while the
 * keyboard tests set a direction that stays until it is changed. The tests advance the game frame
 * by frame or by seconds and compare position, state and animation before and after.
 */
using System.Numerics;
using Lodgora.Engine;
using Lodgora.Game;
using Lodgora.Tests.Foundation;
using Lodgora.Tests.Town;

namespace Lodgora.Tests.Characters;

public sealed class PlayerControlTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Where the finger first touches, in screen pixels; drag offsets are measured from here.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 600);

    /// <summary>The started town once the tutorial's opening camera move gave the player back.</summary>
    private TownRun Town()
    {
        var town = new TownRun(_game);
        // Both conditions are needed: input given during the camera move, or while movement is
        // stopped, would not walk the player.
        Assert.True(_game.Host.RunUntil(() => !TutorialManager.Instance!.IsCameraPanOn && !town.Player.PlayerMovementController!.IsStopped, 10));
        return town;
    }

    /// <summary>Puts a finger down and drags it <paramref name="offset"/> pixels (screen, Y down), holding it there.</summary>
    private void PressAndDrag(Vector2 offset)
    {
        _game.Host.PointerDown(Centre);
        // Six moves, one per frame, each a sixth of the way: an offset of -200 takes Y from 600
        // over about 567 down to 400.
        for (int i = 1; i <= 6; i++)
        {
            _game.Host.PointerMove(Centre + offset * (i / 6f));
            _game.Step();
        }
    }

    /// <summary>
    /// Sends the same finger position again every frame. The end is measured in unscaled time, so a
    /// changed time scale does not alter how long the finger is held.
    /// </summary>
    private void Hold(Vector2 offset, double seconds)
    {
        double end = _game.World.Time.UnscaledTimeExact + seconds;
        while (_game.World.Time.UnscaledTimeExact < end)
        {
            _game.Host.PointerMove(Centre + offset);
            _game.Step();
        }
    }

    /// <summary>
    /// Both inputs mean forward, or +Z. Screen Y grows downward, so the drag uses -200 where the
    /// keyboard uses +1.
    /// </summary>
    [Theory]
    [InlineData("drag")]
    [InlineData("keys")]
    public void Holding_the_stick_walks_the_player_and_letting_go_makes_it_stand(string input)
    {
        var town = Town();
        var player = town.Player;
        var animation = player.PlayerAnimationController!;
        var start = player.Transform.Position;
        Assert.Equal(StateType.Idle, player.CurrentState);

        if (input == "drag")
        {
            PressAndDrag(new Vector2(0, -200));
            Hold(new Vector2(0, -200), 1.0);
        }
        else
        {
            _game.World.Ui.KeyboardDirection = new Vector2(0, 1);
            _game.RunSeconds(1.0);
        }
        Assert.Equal(StateType.Move, player.CurrentState);
        Assert.Equal("Moving", animation.CurrentState);
        Assert.Equal(1f, animation.Animator!.GetFloat("Run"), 2);
        var walked = player.Transform.Position - start;
        Assert.InRange(walked.Z, 2.5f, 6f);
        Assert.InRange(MathF.Abs(walked.X), 0f, 0.3f);
        // Turns an angle of 0 to 360 into one around zero, so that 358 counts as -2 and passes.
        Assert.InRange(player.Transform.EulerAngles.Y is var y && y > 180 ? y - 360 : y, -5f, 5f);

        if (input == "drag") _game.Host.PointerUp(Centre + new Vector2(0, -200));
        else _game.World.Ui.KeyboardDirection = Vector2.Zero;
        // Two frames for the release to reach the player's state and animation.
        _game.Step(2);
        Assert.Equal(StateType.Idle, player.CurrentState);
        Assert.Equal("Idle", animation.CurrentState);
        var stood = player.Transform.Position;
        _game.RunSeconds(0.5);
        // Exact equality: once standing, the player must not drift at all.
        Assert.Equal(stood, player.Transform.Position);
    }

    [Fact]
    public void A_half_pushed_stick_walks_at_half_speed()
    {
        var town = Town();
        var player = town.Player;
        _game.World.Ui.KeyboardDirection = new Vector2(1, 0);
        // A short run-up that is left out of the measured second, so starting or turning does not
        // shorten the distance.
        _game.RunSeconds(0.2);
        var a = player.Transform.Position;
        _game.RunSeconds(1.0);
        // Distance over one second, so it can be compared directly with Speed below.
        float full = (player.Transform.Position - a).X;

        _game.World.Ui.KeyboardDirection = new Vector2(-0.5f, 0);
        _game.RunSeconds(0.2);
        var b = player.Transform.Position;
        _game.RunSeconds(1.0);
        // The player now walks toward -X, so the subtraction is reversed to get a positive
        // distance.
        float half = (b - player.Transform.Position).X;
        Assert.Equal(0.5f, player.PlayerAnimationController!.Animator!.GetFloat("Run"), 2);
        Assert.Equal(full / 2f, half, 1);
        Assert.Equal(player.PlayerMovementController!.Speed, full, 1);
    }

    [Fact]
    public void The_walk_counter_counts_the_steps_asked_for_even_with_the_stick_at_its_centre()
    {
        var town = Town();
        int walked = 0;
        PlayerMovementController.WalkedFixedDistance += () => walked++;
        PressAndDrag(new Vector2(0, -200));
        // Back at the centre with the finger still down: the state remains Move although the
        // player goes nowhere.
        Hold(Vector2.Zero, 0.2);
        Assert.Equal(StateType.Move, town.Player.CurrentState);
        var stood = town.Player.Transform.Position;
        // The drag above walked a real distance and may have raised the event, so counting starts
        // again here.
        walked = 0;
        // each frame asks for the downward pull's step, (9.81 x speed / 3600)^2: at the start speed of 4, 0.2 is
        // passed within some 1700 frames
        Assert.Equal(4f, town.Player.PlayerMovementController!.Speed);
        // At 60 frames a second this is 2100 frames. One count takes about 1683, so one event is
        // due, or two if some distance was left over from the drag.
        Hold(Vector2.Zero, 35.0);
        Assert.Equal(StateType.Move, town.Player.CurrentState);
        // Proves that the events counted come from the steps asked for and not from real movement
        // over the ground.
        Assert.InRange(TownRun.Flat(town.Player.Transform.Position - stood).Length(), 0f, 0.01f);
        Assert.InRange(walked, 1, 2);
        _game.Host.PointerUp(Centre);
    }

    [Fact]
    public void While_the_player_holds_a_trouble_character_the_stick_does_nothing()
    {
        var town = Town();
        var player = town.Player;
        // Two units along +X from the player, which is why the player is later expected to face
        // about 90 degrees.
        var guest = ObjectPoolManager.Instance!.SpawnObject(ObjectType.Customer, player.Transform.Position + new Vector3(2, 0, 0), Quaternion.Identity)!;
        var controller = guest.GetComponent<AIInteractionController>()!;
        var ai = guest.GetComponent<AIBase>()!;
        ai.Initialize(0, Map.Normal, false, null, null, new AIInteractionPool(), JobType.Drunk, "Drunk", ObjectType.Customer, 30, true, false, false);
        var handled = new List<AIBase>();
        // Subscribed before the interaction starts, as the event is expected within the next three
        // frames.
        PlayerController.InteractedWithAI += handled.Add;

        player.InteractWithAI(controller, InteractionType.Trouble, guest.Transform);
        _game.Step(3);
        Assert.Equal(StateType.Catch, player.CurrentState);
        Assert.Equal("Catch", player.PlayerAnimationController!.CurrentState);
        Assert.Equal([ai], handled);
        // the player turned to face the character, to its east
        Assert.InRange(player.Transform.EulerAngles.Y, 85f, 95f);

        var before = player.Transform.Position;
        PressAndDrag(new Vector2(0, -200));
        Hold(new Vector2(0, -200), 0.5);
        Assert.Equal(StateType.Catch, player.CurrentState);
        // Half a second of full stick must not move the player by any amount.
        Assert.Equal(before, player.Transform.Position);
        _game.Host.PointerUp(Centre + new Vector2(0, -200));

        // Ends the interaction, but the player stays in Catch for a moment: still there after 0.8
        // s, Idle by 1.2 s.
        controller.RaiseInteractionComplete(InteractionType.Trouble, 1f, false);
        _game.RunSeconds(0.8);
        Assert.Equal(StateType.Catch, player.CurrentState);
        _game.RunSeconds(0.4);
        Assert.Equal(StateType.Idle, player.CurrentState);
        // The stick has to work again afterwards, so that the hold does not leave the player
        // stuck.
        _game.World.Ui.KeyboardDirection = new Vector2(0, 1);
        _game.RunSeconds(0.5);
        Assert.Equal(StateType.Move, player.CurrentState);
        Assert.True(player.Transform.Position.Z > before.Z + 1f);
    }
}
