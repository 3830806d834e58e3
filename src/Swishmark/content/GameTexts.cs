using Swishmark.Engine.Ui;

namespace Swishmark.Content;

/// <summary>
/// Every text of the game's interface, by name. Screens read <c>GameTexts.Table["menu.play"]</c>; the words
/// live here only. Each screen has its own section below (names start with the screen's prefix): add your
/// texts to your section, so that two screens never edit the same lines.
/// </summary>
public static class GameTexts
{
    public static TextTable Table { get; } = new TextTable()
        .Add(Menu)
        .Add(Modes)
        .Add(SceneFlow)
        .Add(Hints)
        .Add(StartUp)
        .Add(Shop)
        .Add(Adverts)
        .Add(Challenges)
        .Add(Settings)
        .Add(Sharing)
        .Add(Lobby)
        .Add(Leaderboard)
        .Add(Replays);

    /// <summary>Short hand for <c>Table[name]</c>.</summary>
    public static string T(string name) => Table[name];

    // The main menu and what every menu screen shares.
    private static Dictionary<string, string> Menu => new()
    {
        ["menu.title"] = "SWISHMARK",
        ["menu.subtitle"] = "Press, drag, release. Swish.",
        ["menu.play"] = "Play",
        ["menu.online"] = "Online",
        ["menu.shop"] = "Shop",
        ["menu.challenges"] = "Challenges",
        ["menu.leaderboard"] = "Leaderboard",
        ["menu.replays"] = "Replays",
        ["menu.settings"] = "Settings",
        ["menu.share"] = "Share",
        ["menu.website"] = "Website",
        ["menu.quit"] = "Quit",
        ["menu.version"] = "Version {0}",
        ["menu.back"] = "Back",
        ["menu.close"] = "OK",
        ["menu.unavailable"] = "coming soon",
        ["menu.fame"] = "Fame",
        ["menu.coins"] = "Coins",
        ["menu.trophies"] = "Trophies",
    };

    // The mode selection.
    private static Dictionary<string, string> Modes => new()
    {
        ["modes.heading"] = "Choose a mode",
        ["modes.prompt"] = "Select a game to play",
        ["modes.costs"] = "Entry",
        ["modes.rewards"] = "Win",
        ["modes.free"] = "Free to enter",
        ["modes.play"] = "Play",
        ["modes.practice"] = "Practice",
        ["modes.leagues"] = "Leagues",
        ["modes.guide.flexibleTitle"] = "Flexible shots",
        ["modes.guide.flexible"] = "Throw from wherever the ball is, even in the air. Keep it bouncing: a ball left lying costs a penalty.",
        ["modes.guide.aimedTitle"] = "Aimed shots",
        ["modes.guide.aimed"] = "The ball waits on its spot and a guide line shows its path. A shot that misses counts.",
        ["modes.guide.goals"] = "Practice has no goal and costs nothing. A league pays its reward when you reach its goal before the clock runs out.",
    };

    // Scene flow: loading and the entry conditions.
    private static Dictionary<string, string> SceneFlow => new()
    {
        ["flow.loading"] = "Loading...",
        ["flow.conditions"] = "You do not meet the nessesary conditions to join a game!",
        ["flow.retryConditions"] = "You cannot pay for another try of this mode.",
        ["flow.menu"] = "Menu",
        ["flow.retry"] = "Retry",
        ["flow.resume"] = "Resume",
    };

    // Start-up and the version gate.
    private static Dictionary<string, string> StartUp => new()
    {
        ["startup.updateTitle"] = "Update",
        ["startup.updateMessage"] = "A new version of Swishmark is out. \n Please update to keep playing.",
        ["startup.updateButton"] = "Get the update",
        ["startup.disabled"] = "Thank you for downloading this game. \n Unfortunatly this version is no longer supported. \n If you wish to play this game please look at our official website for a new version.",
        ["startup.offline"] = "Thank you for downloading this game. \n Please connect to the internet to activate it.",
    };

    // The shop.
    private static Dictionary<string, string> Shop => new()
    {
        ["shop.balls"] = "Balls",
        ["shop.skins"] = "Balls Skins",
        ["shop.courts"] = "Courts",
        ["shop.tab.balls"] = "Balls",
        ["shop.tab.skins"] = "Skins",
        ["shop.tab.courts"] = "Courts",
        ["shop.flexibleBalls"] = "Flexible shots",
        ["shop.aimedBalls"] = "Aimed shots",
        ["shop.vouchers"] = "Vouchers",
        ["shop.inUse"] = "IN USE",
        ["shop.free"] = "Free",
        ["shop.ok"] = "OK",
        ["shop.no"] = "No",
        ["shop.use"] = "Use",
        ["shop.ball.owned"] = "Ball Owned",
        ["shop.ball.use"] = "Would you like to use this ball?",
        ["shop.ball.notOwned"] = "Ball Not Owned!",
        ["shop.ball.buy"] = "Would you like to purchase this ball?",
        ["shop.ball.poor"] = "You do not have enough trophies!",
        ["shop.ball.bought"] = "You have successfully purchased the ball!",
        ["shop.skin.owned"] = "Owned!",
        ["shop.skin.use"] = "Would you like to use this skin?",
        ["shop.skin.notOwned"] = "Not Owned!",
        ["shop.skin.buy"] = "Would you like to purchase this ball skin?",
        ["shop.skin.poor"] = "You do not have enough coins!",
        ["shop.skin.bought"] = "You have successfully purchased the skin!",
        ["shop.court.owned"] = "Owned!",
        ["shop.court.use"] = "Would you like to use this court?",
        ["shop.court.notOwned"] = "Not Owned!",
        ["shop.court.buy"] = "Would you like to purchase this court?",
        ["shop.court.poor"] = "You do not have enough coins!",
        ["shop.court.bought"] = "You have successfully purchased the court!",
        ["shop.attention"] = "Attention!",
        ["shop.congratulation"] = "Congratulation!",
    };

    // The rewarded adverts (their controls sit in the shop) and the game's own advert.
    private static Dictionary<string, string> Adverts => new()
    {
        ["ads.heading"] = "Free rewards",
        ["ads.coins"] = "+{0}",
        ["ads.trophies"] = "+{0}",
        ["ads.watch"] = "Watch an ad",
        ["ads.limit"] = "It seems that there are no available ads at this time!",
        ["ads.notInitialised"] = "It seems that there are no available ads at the moment!",
        ["ads.notReady"] = "It seems that the ads are not yet ready!",
        ["ads.skipped"] = "hmm... this doesn't look right! ",
        ["ads.failed"] = "hmm.. something went wrong!",
        ["ads.skip"] = "Skip",
        ["ads.rewardIn"] = "Reward in {0}",
        ["ads.testMark"] = "TEST ADVERT",
        ["ads.courtHeadline"] = "{0}",
        ["ads.courtTagline"] = "A new court is waiting in the shop. \n {1}",
        ["ads.ballHeadline"] = "{0}",
        ["ads.ballTagline"] = "Now in the shop: {1}",
    };

    // The challenges.
    private static Dictionary<string, string> Challenges => new()
    {
        ["challenges.daily"] = "Daily",
        ["challenges.oneTime"] = "One-time",
        ["challenges.dailyNote"] = "New daily challenges every day at midnight (UTC)",
        ["challenges.oneTimeNote"] = "Your best single match counts",
        ["challenges.notReady"] = "not ready!",
        ["challenges.ready"] = "ready to claim",
        ["challenges.claimed"] = "Claimed",
        ["challenges.done"] = "Done",
        ["challenges.daily0"] = "Score 100 in a flexible match",
        ["challenges.daily1"] = "Collect 50 stars",
        ["challenges.daily2"] = "Catch 10 freezers in one match",
        ["challenges.daily3"] = "Hit 25 basket changers in one match",
        ["challenges.daily4"] = "Score 25 in an aimed match",
        ["challenges.oneTime0"] = "Score 250 in one match",
        ["challenges.oneTime1"] = "Score 500 in one match",
        ["challenges.oneTime2"] = "Score 750 in one match",
        ["challenges.oneTime3"] = "Score 1000 in one match",
        ["challenges.oneTime4"] = "Collect 33 stars in one match",
        ["challenges.oneTime5"] = "Collect 69 stars in one match",
        ["challenges.oneTime6"] = "Collect 100 stars in one match",
        ["challenges.goal"] = "of {0}",
        ["challenges.voucher1"] = "Bronze voucher",
        ["challenges.voucher2"] = "Silver voucher",
        ["challenges.voucher3"] = "Gold voucher",
    };

    // The first match's hint of how to throw, for each kind of input.
    private static Dictionary<string, string> Hints => new()
    {
        ["hint.pointer"] = "Drag back from the ball and release to throw",
        ["hint.keyboard"] = "Hold Space, steer with the arrow keys, release to throw",
        ["hint.gamepad"] = "Hold A, steer with the left stick, release to throw",
    };

    // The settings.
    private static Dictionary<string, string> Settings => new()
    {
        ["settings.heading"] = "Settings",
        ["settings.volume"] = "Volume",
        ["settings.music"] = "Music",
        ["settings.effects"] = "Effects",
        ["settings.textSize"] = "Text size",
        ["settings.textSizeOption"] = "{0} %",
        ["settings.hintOn"] = "Throw hint ON",
        ["settings.hintOff"] = "Throw hint OFF",
        ["settings.vibrationOn"] = "Vibration ON",
        ["settings.vibrationOff"] = "Vibration OFF",
        ["settings.shakeOn"] = "Shake Effect ON",
        ["settings.shakeOff"] = "Shake Effect OFF",
        ["settings.save"] = "Save",
        ["settings.name"] = "Your name",
        ["settings.namePlaceholder"] = "Name online",
        ["settings.saved"] = "Saved!",
        ["settings.website"] = "Visit our website",
        ["settings.version"] = "Swishmark for desktop",
    };

    // Sharing and links.
    private static Dictionary<string, string> Sharing => new()
    {
        ["share.subject"] = "Swishmark",
        ["share.game"] = "I challenge you to a match!\nLet's play and see who will win.\nDownload Swishmark now!",
        ["share.room"] = "I challenge you to a match!\nThe winner will get 200 coins!\nJoin the room: \"",
        ["share.panelTitle"] = "SWISHMARK",
        ["share.panelLine"] = "Can you beat me?",
        ["share.panelStats"] = "Fame {0}   Best match {1}",
        ["share.heading"] = "Share",
        ["share.subjectLabel"] = "Subject",
        ["share.copy"] = "Copy text",
        ["share.copied"] = "Copied to the clipboard",
        ["share.copyFailed"] = "The clipboard is not available here",
        ["share.showFile"] = "Show picture",
        ["share.fileShown"] = "Opened in your file manager",
        ["share.noPicture"] = "The screenshot could not be saved",
        ["share.close"] = "Done",
    };

    // The online lobby. {0} is the room's name.
    private static Dictionary<string, string> Lobby => new()
    {
        ["lobby.heading"] = "Online",
        ["lobby.intro"] = "Play one against one: a quick match finds you an opponent, or in a private room one of you creates it and passes its name on, and the other types the name and joins.",
        ["lobby.fee"] = "Entry fee: {0} coins each. You get them back if no match starts.",
        ["lobby.playOnline"] = "Play online",
        ["lobby.steps"] = "Both players press Ready, a five-second countdown runs, and each plays a match of their own against the clock. The first to reach the goal wins {0} coins.",
        ["lobby.roomsHeading"] = "Rooms",
        ["lobby.gettingReady"] = "Getting ready...",
        ["lobby.chooseRegion"] = "Choose a region",
        ["lobby.regionHint"] = "Both players must choose the same region.",
        ["lobby.connect"] = "Connect",
        ["lobby.roomsNote"] = "Rooms are private: they are never listed. Create one and send its name to a friend, or type the name a friend sent you.",
        ["lobby.freeTitle"] = "Free throw room",
        ["lobby.freeHint"] = "Throw from wherever the ball lies",
        ["lobby.aimedTitle"] = "Aimed throw room",
        ["lobby.aimedHint"] = "Aim from a fixed spot with a guide line",
        ["lobby.create"] = "Create",
        ["lobby.invite"] = "Invite",
        ["lobby.newName"] = "New name",
        ["lobby.joinTitle"] = "Join a friend's room",
        ["lobby.joinPlaceholder"] = "Room name",
        ["lobby.join"] = "Join",
        ["lobby.joinHint"] = "Type the name, or paste it with Ctrl+V",
        ["lobby.cancel"] = "Cancel",
        ["lobby.connecting"] = "Connecting to server please be patient... \n If it is taking very long to connect please cancel and retry",
        ["lobby.creating"] = "creating room \"{0}\" ...",
        ["lobby.creatingAgain"] = "creating new room \"{0}\" ...",
        ["lobby.waiting"] = "Waiting for other player to join room \"{0}\" ",
        ["lobby.joining"] = "Joining room \"{0}\" ...",
        ["lobby.loadingRoom"] = "Loading room!",
        ["lobby.notConnected"] = "It looks like you are not connected! \n Please check your internet connection!",
        ["lobby.unreachable"] = "Unable to contact server! \n Please make sure you have an active connection!",
        ["lobby.noCoinsCreate"] = "You do not have enough coins to create a game!",
        ["lobby.noCoinsJoin"] = "You do not have enough coins to join the game!",
        ["lobby.noRoomName"] = "Please enter a room's ID to join!",
        ["lobby.noFreeRooms"] = "It looks like there are no free rooms at this moment. \n Please wait a little and try again later",
        ["lobby.roomMissing"] = "Unable to join. Game does not exist!",
        ["lobby.joinFailed"] = "Unable to join that room",
        ["lobby.quickTitle"] = "Quick match",
        ["lobby.quickHint"] = "Play anyone who is waiting, in your region",
        ["lobby.quickFree"] = "Free throw",
        ["lobby.quickAimed"] = "Aimed throw",
        ["lobby.lookingForOpponent"] = "Looking for an opponent... \n {0}:{1:00}",
        ["lobby.noCoinsQuick"] = "You do not have enough coins to play a quick match!",
        ["lobby.quickTimedOut"] = "Nobody else was looking for a match within {0} seconds. \n Your coins are back: please try again later",
        ["lobby.quickEnded"] = "Nobody else was looking for a match. \n Your coins are back: please try again later",
        ["lobby.quickFailed"] = "Quick match is not available at this moment. \n Your coins are back: please try again later",
    };

    // The leaderboard.
    private static Dictionary<string, string> Leaderboard => new()
    {
        ["leaderboard.week"] = "This week",
        ["leaderboard.all"] = "All time",
        ["leaderboard.previous"] = "<",
        ["leaderboard.next"] = ">",
        ["leaderboard.retry"] = "Try again",
        ["leaderboard.fame"] = "Fame",
        ["leaderboard.online"] = "Online wins",
        ["leaderboard.modeNote"] = "Best single match",
        ["leaderboard.fameNote"] = "Fame won in matches",
        ["leaderboard.onlineNote"] = "Online matches won",
        ["leaderboard.weekNote"] = "{0} · week {1} (UTC)",
        ["leaderboard.players"] = "{0} · {1} players",
        ["leaderboard.loading"] = "Loading...",
        ["leaderboard.offline"] = "The score server does not answer",
        ["leaderboard.offlineHint"] = "Your results are kept on this computer \n and sent when it answers again.",
        ["leaderboard.waiting"] = "Results waiting to be sent: {0}",
        ["leaderboard.empty"] = "No scores yet",
        ["leaderboard.emptyWeek"] = "No scores this week yet",
        ["leaderboard.emptyHint"] = "Play a match to put your name here!",
        ["leaderboard.emptyLocalHint"] = "Play a match: your results show here.",
        ["leaderboard.local"] = "This computer's own results: no score server is set",
        ["leaderboard.you"] = "You",
        ["leaderboard.gap"] = "· · ·",
    };

    // The kept replays, the replay viewer and its clips.
    private static Dictionary<string, string> Replays => new()
    {
        ["replays.heading"] = "Replays",
        ["replays.viewer"] = "Replay",
        ["replays.hint"] = "Your last ten matches, and the best of each mode.",
        ["replays.empty"] = "No replays yet: every match you finish is kept here.",
        ["replays.best"] = "Best",
        ["replays.watch"] = "Watch",
        ["replays.cannotPlay"] = "Other version",
        ["replays.row"] = "{0} points · {1}",
        ["replays.won"] = "won",
        ["replays.lost"] = "lost",
        ["replays.title"] = "{0} · {1} points",
        ["replays.playedAt"] = "Played {0} (UTC)",
        ["replays.otherBuild"] = "Recorded by another version of the game ({0}): it cannot be played here.",
        ["replays.damaged"] = "This replay is damaged: it cannot be played.",
        ["replays.play"] = "Play",
        ["replays.pause"] = "Pause",
        ["replays.again"] = "Again",
        ["replays.normalSpeed"] = "1x",
        ["replays.shareClip"] = "Share clip",
        ["replays.makingClip"] = "Making the clip...",
        ["replays.clipMade"] = "Clip of {0} seconds saved ({1} KB)",
        ["replays.clipText"] = "Watch this basket!\nDownload Swishmark and beat it.",
        ["replays.noBasket"] = "This match has no basket to make a clip of.",
        ["replays.noClip"] = "A replay of another version has no clip.",
        ["replays.needsWindow"] = "Clips are drawn in the game's window.",
        ["replays.clipFailed"] = "The clip could not be made.",
        ["replays.clipTooLarge"] = "The clip would be too large to share.",
        ["replays.watchEnd"] = "Watch",
    };
}
