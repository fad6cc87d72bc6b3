namespace Hedgerow.Game.AI;

/// <summary>A soldier that can be handed a point list as its cover points.</summary>
public interface ICoverFeeder
{
    void SetCoverPoints(PointContainer container);
}
