namespace Cinderhold.Game;

/// <summary>Room 1's volume: whether the player stands in it.</summary>
public class room1 : PlayerRoomVolume { }
