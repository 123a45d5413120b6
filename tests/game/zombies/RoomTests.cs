using System.Numerics;

namespace Cinderhold.Game.Tests.Zombies;

public class RoomTests : CoreTestBase
{
    [Fact]
    public void The_rooms_manager_follows_the_player_from_room_to_room_and_out_of_the_base()
    {
        Base();
        var rooms = Host.Get<roomsmanager>("roomsmanager");
        var plate = Host.Find("yardzone").GetComponent<room1collider>();
        Step(3);
        Assert.Equal(1f, rooms.playerroomsnum);   // the start is in the yard
        Assert.True(plate.entredroom);

        // the workshop, the furnace hall, then out through the gateway to the field
        (Vector3 at, float room)[] stops =
        {
            (new Vector3(8.5f, 4f, 94f), 2f),
            (new Vector3(16.5f, 4f, 94f), 3f),
            (new Vector3(12.5f, 4f, 108f), 1f),
            (new Vector3(12.5f, 4f, 125f), 0f),
        };
        foreach (var (at, room) in stops)
        {
            Host.Move("Player", at);
            Step(4);
            Assert.Equal(room, rooms.playerroomsnum);
        }
        Assert.False(plate.entredroom);
        Assert.False(Host.Get<room1>("room01").inroom);
    }

    [Fact]
    public void On_the_line_between_the_yard_and_the_furnace_hall_the_later_room_wins_and_outside_is_none()
    {
        Base();
        var rooms = Host.Get<roomsmanager>("roomsmanager");
        // the yard's volume ends at z 100 where the furnace hall's begins: the player stands in both
        Host.Move("Player", new Vector3(16.5f, 4f, 100f));
        Step(3);
        Assert.True(HoldsFor(60, () => Host.Get<room1>("room01").inroom && Host.Get<room3>("room03").inroom
            && rooms.playerroomsnum == 3f));

        Host.Move("Player", new Vector3(12.5f, 4f, 125f));
        Step(3);
        Assert.True(HoldsFor(60, () => rooms.playerroomsnum == 0f));
    }
}
