using System.Numerics;
using Hedgerow.Engine.Cameras;
using Hedgerow.Engine.Objects;

namespace Hedgerow.Game.LevelManagement;

/// <summary>What the level's steps need of the player's soldier: where it is, its cameras and its spawn.</summary>
public interface ILevelPlayer
{
    Vector3 Position { get; }

    /// <summary>The far camera that follows the running soldier; null when the scene has none.</summary>
    VirtualCamera? FarCamera { get; }

    /// <summary>The view the player aims from; the end camera frames the last kill from here.</summary>
    Transform? AimCamera { get; }

    /// <summary>The current soldier's camera offsets at a right-hand and a left-hand cover.</summary>
    Vector3 RightCameraOffset { get; }
    Vector3 LeftCameraOffset { get; }

    void SetSpawnPosition(Transform spawnPoint, LevelController level);
}
