/*
 * Holds the built-in difficulty numbers as one JSON text; nothing here parses or checks it. The
 * root object has a single list with one object per enemy type, found by its "Key", and each type
 * lists its levels in ascending order from 1 without gaps. A level carries just health, damage and
 * the two cover waits, so fire count, fire interval, spray angle and the other step values that
 * EnemyContent checks have no number here. Along each type's levels health always rises, damage
 * never falls and the waits never grow, which is worth keeping when a number changes.
 */
namespace Hedgerow.Game.Enemy;

/// <summary>The built-in "ENEMY_CONFIG": health, damage and cover waits of the three remote-tuned types, steps 1 to 14.</summary>
public static class EnemyDifficultyDefaults
{
    /// <summary>
    /// Everything between the triple quotes is data, so a note written inside would become part of
    /// the JSON; the indentation of the closing quotes is stripped from each line. Health does not
    /// follow one formula. "default_enemy" gains 30 a level, so level 14 is 150 + 13 * 30 = 540.
    /// "gasmask_enemy" gains 45 up to level 6, then 60, then 50, then 30 a level. "officer_enemy"
    /// gains 60 up to level 6, then 45, then 20, then 45 again, and keeps one cover-in wait of 0.75
    /// throughout. An edit to one level therefore leaves the others as they are.
    /// </summary>
    public const string EnemyConfig = """
        {
          "EnemyDifficultyList": [
            {
              "Key": "default_enemy",
              "Difficulty": [
                {
                  "Level": 1,
                  "BaseHealth": 150,
                  "Damage": 10,
                  "CoverOffWaitDuration": 2,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 2,
                  "BaseHealth": 180,
                  "Damage": 10,
                  "CoverOffWaitDuration": 2,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 3,
                  "BaseHealth": 210,
                  "Damage": 10,
                  "CoverOffWaitDuration": 2,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 4,
                  "BaseHealth": 240,
                  "Damage": 10,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 5,
                  "BaseHealth": 270,
                  "Damage": 20,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 6,
                  "BaseHealth": 300,
                  "Damage": 20,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 7,
                  "BaseHealth": 330,
                  "Damage": 20,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 8,
                  "BaseHealth": 360,
                  "Damage": 20,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 9,
                  "BaseHealth": 390,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 10,
                  "BaseHealth": 420,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 11,
                  "BaseHealth": 450,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 12,
                  "BaseHealth": 480,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 13,
                  "BaseHealth": 510,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 14,
                  "BaseHealth": 540,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                }
              ]
            },
            {
              "Key": "gasmask_enemy",
              "Difficulty": [
                {
                  "Level": 1,
                  "BaseHealth": 195,
                  "Damage": 10,
                  "CoverOffWaitDuration": 2,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 2,
                  "BaseHealth": 240,
                  "Damage": 10,
                  "CoverOffWaitDuration": 2,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 3,
                  "BaseHealth": 285,
                  "Damage": 20,
                  "CoverOffWaitDuration": 1.5,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 4,
                  "BaseHealth": 330,
                  "Damage": 20,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 5,
                  "BaseHealth": 375,
                  "Damage": 20,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 6,
                  "BaseHealth": 420,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 7,
                  "BaseHealth": 480,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.5
                },
                {
                  "Level": 8,
                  "BaseHealth": 530,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 9,
                  "BaseHealth": 560,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 10,
                  "BaseHealth": 590,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 11,
                  "BaseHealth": 620,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 12,
                  "BaseHealth": 650,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 13,
                  "BaseHealth": 680,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                },
                {
                  "Level": 14,
                  "BaseHealth": 710,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 1.2
                }
              ]
            },
            {
              "Key": "officer_enemy",
              "Difficulty": [
                {
                  "Level": 1,
                  "BaseHealth": 210,
                  "Damage": 10,
                  "CoverOffWaitDuration": 2,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 2,
                  "BaseHealth": 270,
                  "Damage": 10,
                  "CoverOffWaitDuration": 2,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 3,
                  "BaseHealth": 330,
                  "Damage": 20,
                  "CoverOffWaitDuration": 2,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 4,
                  "BaseHealth": 390,
                  "Damage": 20,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 5,
                  "BaseHealth": 450,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 6,
                  "BaseHealth": 510,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 7,
                  "BaseHealth": 555,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 8,
                  "BaseHealth": 575,
                  "Damage": 30,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 9,
                  "BaseHealth": 620,
                  "Damage": 40,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 10,
                  "BaseHealth": 665,
                  "Damage": 40,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 11,
                  "BaseHealth": 710,
                  "Damage": 40,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 12,
                  "BaseHealth": 755,
                  "Damage": 40,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 13,
                  "BaseHealth": 800,
                  "Damage": 40,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 0.75
                },
                {
                  "Level": 14,
                  "BaseHealth": 845,
                  "Damage": 40,
                  "CoverOffWaitDuration": 1,
                  "CoverInWaitDuration": 0.75
                }
              ]
            }
          ]
        }
        """;
}
