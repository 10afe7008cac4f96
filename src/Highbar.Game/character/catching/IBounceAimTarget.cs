namespace ZelkGames;

/// <summary>Marks the aim targets that are bounce mats, which a bounce never aims at.</summary>
public interface IBounceAimTarget
{
}
