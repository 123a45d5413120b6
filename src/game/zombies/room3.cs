namespace Cinderhold.Game;

/// <summary>Room 3's volume: whether the player stands in it.</summary>
public class room3 : PlayerRoomVolume { }
