/*
 * Checks when SnakeCollisionSystem marks a head as dying, and what it records about the kill.
 * Every test spawns snakes far apart, moves pieces to chosen distances from a head, runs the
 * contacts and reads the head data back. The dying head gets isDead and shouldDestroy together,
 * while a paused one has only isDead. The player's side effects, a kill credit or a recorded death
 * position, are checked on the snake and the spawner.
 */
using System.Numerics;
using Coil.Engine.Transforms;
using Coil.Game.Combat;
using Coil.Game.Snakes;
using Coil.Game.Snakes.Records;

namespace Coil.Game.Tests.Combat;

public class CollisionTests
{
    /// <summary>
    /// Each value changes one condition of the same scene: whose pieces touch the head, the state
    /// of the head, the pieces' snake id, or the distance.
    /// </summary>
    public enum Case
    {
        NoTeams,
        OwnBody,
        Teammate,
        OtherTeam,
        ImmuneHead,
        PausedHead,
        NegativePieceId,
        AtTheBound,
        JustInside,
    }

    [Theory]
    [InlineData(Case.NoTeams, true)]
    [InlineData(Case.OwnBody, false)]
    [InlineData(Case.Teammate, false)]
    [InlineData(Case.OtherTeam, true)]
    [InlineData(Case.ImmuneHead, false)]
    [InlineData(Case.PausedHead, false)]
    [InlineData(Case.NegativePieceId, false)]
    [InlineData(Case.AtTheBound, false)]
    [InlineData(Case.JustInside, true)]
    public void A_head_dies_on_a_foreign_body_within_the_bound(Case c, bool dies)
    {
        var f = new SystemsFixture();
        // Only the two team cases name teams. Teammate gives both snakes "A", and OtherTeam gives
        // "A" and "B", which must kill just as having no teams does.
        string teamA = c is Case.Teammate or Case.OtherTeam ? "A" : "";
        string teamB = c == Case.Teammate ? "A" : c == Case.OtherTeam ? "B" : "";
        var victim = f.Snake(new Vector3(0, 0, 0), 30, teamA);
        var other = f.Snake(new Vector3(500, 0, 500), 30, teamB);
        // Heads and pieces of scale 10: the bound is 10.
        float distance = c switch
        {
            Case.AtTheBound => 10f,
            Case.JustInside => 9.999f,
            _ => 6f,
        };
        // In the OwnBody case the victim's pieces are moved twice, and the second move brings them
        // back to 6 units from their own head.
        var body = c == Case.OwnBody ? victim : other;
        f.MovePieces(victim, new Vector3(-300, 0, -300));
        f.MovePieces(body, new Vector3(distance, 0, 0));
        // Taken by reference, so the flags set below land in the stored component and not in a
        // copy.
        ref var head = ref f.World.Get<SnakeHeadData>(victim.snakeHead);
        if (c == Case.ImmuneHead)
            head.isImmune = true;
        if (c == Case.PausedHead)
            head.isDead = true;
        if (c == Case.NegativePieceId)
        {
            foreach (var p in f.Pieces(body))
                f.World.Get<PieceData>(p).snakeId = -1;
        }

        f.RunContacts<SnakeCollisionSystem>();

        var after = f.World.Get<SnakeHeadData>(victim.snakeHead);
        // The bound is exclusive: pieces at exactly 10 spare the head, and at 9.999 they kill it.
        Assert.Equal(dies, after.shouldDestroy);
        // A paused head was already dead before the run and must stay so, without gaining
        // shouldDestroy.
        Assert.Equal(dies || c == Case.PausedHead, after.isDead);
        Assert.Equal(c == Case.ImmuneHead, after.isImmune);
        var otherHead = f.World.Get<SnakeHeadData>(other.snakeHead);
        Assert.False(otherHead.isDead || otherHead.shouldDestroy);
    }

    [Fact]
    public void Only_the_dying_head_changes()
    {
        var f = new SystemsFixture();
        var victim = f.Snake(new Vector3(0, 0, 0), 30);
        var other = f.Snake(new Vector3(500, 0, 500), 30);
        f.MovePieces(victim, new Vector3(-300, 0, -300));
        f.MovePieces(other, new Vector3(3, 0, 0));
        var before = f.World.Get<SnakeHeadData>(victim.snakeHead);
        f.RunContacts<SnakeCollisionSystem>();
        // The whole component is compared, so a change to any field besides the two flags fails
        // the test.
        var expected = before;
        expected.isDead = true;
        expected.shouldDestroy = true;
        Assert.Equal(expected, f.World.Get<SnakeHeadData>(victim.snakeHead));
        Assert.False(f.Spawner.playerStayDead);
    }

    [Fact]
    public void A_bot_touching_three_pieces_of_the_player_credits_one_kill()
    {
        var f = new SystemsFixture();
        var player = f.Snake(new Vector3(400, 0, 400), 30, player: true);
        var bot = f.Snake(new Vector3(0, 0, 0), 30);
        var bystander = f.Snake(new Vector3(-400, 0, 0), 30);
        // The bot's own body leaves the origin, where three player pieces are then put, each 4
        // units from the bot's head. That makes three contacts for one death.
        f.MovePieces(bot, new Vector3(-300, 0, 300));
        var pieces = f.Pieces(player);
        f.World.Get<Position>(pieces[0]).Value = new Vector3(4, 0, 0);
        f.World.Get<Position>(pieces[1]).Value = new Vector3(-4, 0, 0);
        f.World.Get<Position>(pieces[2]).Value = new Vector3(0, 0, 4);
        // The bystander dies on a bot's piece: no credit to the player.
        f.World.Get<Position>(f.Pieces(bot)[0]).Value = new Vector3(-400, 0, 3);

        f.RunContacts<SnakeCollisionSystem>();

        Assert.True(f.World.Get<SnakeHeadData>(bot.snakeHead).isDead);
        Assert.True(f.World.Get<SnakeHeadData>(bystander.snakeHead).isDead);
        // One credit for three touching pieces, and none for the bystander, whose head lies 3
        // units from a piece of the bot.
        Assert.Equal(1, player.killerCounter);
        Assert.False(f.Spawner.playerStayDead);

        // A later frame with the same contacts finds the head already dying.
        f.RunContacts<SnakeCollisionSystem>();
        Assert.Equal(1, player.killerCounter);
    }

    [Fact]
    public void The_players_death_records_where_the_head_was()
    {
        var f = new SystemsFixture();
        var player = f.Snake(new Vector3(120, 0, -80), 30, player: true);
        var bot = f.Snake(new Vector3(600, 0, 0), 30);
        f.MovePieces(player, new Vector3(-300, 0, -300));
        // The bot's pieces end up 5 units from the player's head at x = 120.
        f.MovePieces(bot, new Vector3(125, 0, -80));

        f.RunContacts<SnakeCollisionSystem>();

        Assert.True(f.World.Get<SnakeHeadData>(player.snakeHead).shouldDestroy);
        Assert.True(f.Spawner.playerStayDead);
        // The recorded point is the head's own position, not that of the piece it hit, which is at
        // x = 125.
        Assert.Equal(new Vector3(120, 0, -80), f.Spawner.temp_playerTracker);
        Assert.Equal(0, player.killerCounter);
    }
}
