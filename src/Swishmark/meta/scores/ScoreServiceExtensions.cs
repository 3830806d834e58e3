using Swishmark.Engine;
using Swishmark.Engine.Scenes;

namespace Swishmark.Meta.Scores;

/// <summary>The score boards among the game's services: made on first use, on any thread.</summary>
public static class ScoreServiceExtensions
{
    // With nothing chosen, the boards are this computer's own results, with no server.
    private static ServiceSlot<ScoreService> Slot(GameServices services) => services.Service("score service",
        () => new ScoreService(new ScoreServiceOptions { DataFolder = AppFolders.PersistentData }));

    extension(GameServices services)
    {
        /// <summary>Whether the score boards' service has been reached for yet.</summary>
        public bool HasScores => services.FindService<ScoreService>() is { IsMade: true };

        /// <summary>The score boards, made on first use.</summary>
        public ScoreService Scores => Slot(services).Value;

        /// <summary>Says how the score service is made (the game's settings, a test's server); only before first use.</summary>
        public void UseScores(Func<ScoreService> factory) => Slot(services).Use(factory);

        /// <summary>Whether <see cref="UseScores"/> has chosen how the score service is made.</summary>
        public bool ScoresChosen => services.FindService<ScoreService>() is { IsChosen: true };
    }
}
