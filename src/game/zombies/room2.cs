namespace Cinderhold.Game;

/// <summary>Room 2's volume: whether the player stands in it.</summary>
public class room2 : PlayerRoomVolume { }
