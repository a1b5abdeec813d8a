/*
 * Runs the full game twice on one temporary folder, with prefs.json as the only link between the
 * runs. A hand-written save starts the first game, in which the bot plays until the camp is
 * cleared. That game is disposed, the progression in its file is raised, and a second game loads
 * the result to show that the army persisted and a robot can be bought. Progress is judged from
 * stored keys, log lines and live objects, and the waits are limited in frames.
 */
using System.Text.Json.Nodes;
using Stackyard.Autoplay;
using Stackyard.Game.Tests.Playthrough;
using Stackyard.Game.Units;
using Stackyard.Game.Buildings;

namespace Stackyard.Game.Tests.War;

/// <summary>
/// The bot plays the war sector of the real map from a save of a player who has finished the town, the lab and
/// its researches, the railway, the east barrier and the mines: it blows the west barrier, builds the barracks and the turret post, makes
/// soldiers, leads them into the first camp and clears it, and later buys a robot at the robot station.
/// </summary>
public sealed class WarOnTheMapTests : IDisposable
{
    const int Seed = 7;
    /// <summary>
    /// Holds the number of enemies left in the camp: 0 is cleared, and a missing key means nothing
    /// has been stored yet.
    /// </summary>
    const string CampKey = "warzonecamp1_0";
    const string ArmyKey = "recruitersite_barracks_0";
    /// <summary>
    /// Sites the save lists as constructed. The barracks, the turret post and the robot shop are
    /// absent, so the bot has to deal with those itself.
    /// </summary>
    static readonly string[] Built =
    {
        "site_blackFactory", "site_whiteConverter", "site_powerPlant", "site_shop", "site_treasury",
        "site_diamondConverter", "site_windTurbine", "site_townHall", "site_researchLab",
        "site_railSouth", "site_railMiddle", "site_railNorth", "site_railBattery", "site_mine", "site_techLab", "site_robotStation",
    };
    // The lab's researches and the steps they are offered from: a save holds those below its step done.
    static readonly (string Id, int From)[] Researches =
    {
        ("monowheel", 9), ("shotgun", 12), ("assaultrifle", 15), ("segway", 17),
        ("machinegun", 22), ("gravityboard", 25), ("minigun", 26), ("rocketlauncher", 28),
    };

    readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("stackyard-war-");

    public void Dispose() => _dir.Delete(recursive: true);

    string PrefsPath => Path.Combine(_dir.FullName, "prefs.json");

    [Fact]
    public void The_bot_clears_the_first_camp_with_its_soldiers_and_buys_a_robot()
    {
        // Step 18 is past the offers at 9, 12, 15 and 17, so the save holds four researches, among
        // them the assault rifle it equips.
        WriteSave(progression: 18, money: 600);
        // Collected across the whole run, because the moment passes long before the camp is
        // cleared and cannot be checked afterwards.
        bool firedFromInsideItsReach = false;
        using (var game = new PlaythroughGame(_dir.FullName, Seed))
        {
            var bot = AutoplayRun.Start(game.Runtime, Seed);
            var prefs = game.Runtime.Prefs;
            var stick = game.Stick;
            bool cleared = game.StepUntil(() =>
            {
                firedFromInsideItsReach |= bot.Activity is BotCampAssault && !stick.HasOverride && CampEnemyInReach(game);
                // The default of -1 keeps a missing key from reading as cleared. Waiting for a
                // null activity also lets the bot finish its assault, including sending the
                // soldiers back. The limit is 60 frames * 60 seconds * 20 minutes = 72,000 frames.
                return prefs.GetInt(CampKey, -1) == 0 && bot.Activity == null;
            }, 60 * 60 * 20);
            Assert.True(cleared, $"The first camp was not cleared within 20 minutes: {game.Snapshot()}");
            // The save unlocks only sector 1, so this value has to come from the bot's own play.
            Assert.Equal(1, prefs.GetInt("Sector_2_Unlock_0", 0));
            Assert.Equal(22, game.Manager.Progression);
            Assert.True(prefs.GetInt(ArmyKey, 0) >= 3, $"{prefs.GetInt(ArmyKey, 0)} soldiers were made");
            Assert.True(game.Host.Logs.Contains("soldiers follow the player"), "The soldiers were never led.");
            Assert.True(game.Host.Logs.Contains("soldiers return to formation"), "The soldiers were never sent back.");
            Assert.True(firedFromInsideItsReach, "The bot never stood with the stick let go inside its weapon's reach of the camp.");
            Assert.Single(game.Runtime.FindObjectsOfType<TurretAIController>());
        }

        // In the whole map a research gives the step between the first camp and the robot station; the start
        // on the save records it as done.
        SetProgression(23);
        // Opened only after the first game is disposed and the file edited, as the store is read
        // from the same folder.
        using (var game = new PlaythroughGame(_dir.FullName, Seed))
        {
            // Counted before the bot starts, so these soldiers can only come from the stored army
            // and not from new recruiting.
            Assert.True(game.Runtime.FindObjectsOfType<SoldierAIController>().Count >= 3, "The army did not come back with the game.");
            var bot = AutoplayRun.Start(game.Runtime, Seed);
            // Looks the site up again on each call, and gives 0 while there is no record of it, so
            // the wait goes on instead of throwing.
            var robotShop = () => game.Manager.dataManager.buildingData.Value.states.FirstOrDefault(s => s.siteID == "site_robotShop")?.level ?? 0;
            Assert.True(game.StepUntil(() => robotShop() >= 2, 60 * 60 * 10), $"No robot was bought within 10 minutes: {game.Snapshot()}");
            Assert.True(game.Host.Logs.Contains("[UI] Robot bought at 'site_robotShop'"));
            // The level rises while the bot is still busy at the station; it gets 1,200 frames, 20
            // seconds, to finish before the popup is checked.
            Assert.True(game.StepUntil(() => bot.Activity is not BotRobotPurchase, 60 * 20), "The bot did not finish at the robot station.");
            Assert.Null(game.Runtime.Ui.OpenPopup);
            var station = game.Runtime.FindObjectsOfType<UnitRecruiter>().Single(r => r.constructionSiteID == "site_robotShop");
            // Level 2 has to give two active robots, which may come out some time after the
            // purchase.
            Assert.True(game.StepUntil(() => station.activeUnits == 2, 60 * 10), "The station did not let out one robot a level.");
        }
    }

    /// <summary>
    /// False when there is no active camp, no weapon reach or no enemy. The order matters: the camp
    /// is tested before it is searched, and the distance is read only after NearestEnemy has set
    /// it. An enemy exactly at the reach counts.
    /// </summary>
    static bool CampEnemyInReach(PlaythroughGame game)
    {
        var player = game.Player;
        float reach = BotArmy.WeaponRange(player);
        var camp = BotArmy.ActiveCamp(game.Runtime, player.Transform.Position);
        return camp != null && reach > 0f && BotArmy.NearestEnemy(camp, player.Transform.Position, out float d) != null && d <= reach;
    }

    /// <summary>
    /// Each record is JSON text stored as a string value inside the outer JSON, so it is escaped on
    /// writing and has to be parsed a second time by its reader.
    /// </summary>
    void WriteSave(int progression, int money)
    {
        // In these raw strings double braces insert a value and single braces are literal JSON.
        string Sites() => string.Join(",", Built.Select(s => $$"""{"siteID":"{{s}}","isConstructed":true,"resources":[]}"""));
        var strings = new Dictionary<string, string>
        {
            ["progressionData"] = $$"""{"progression":{{progression}}}""",
            ["construction_site_data"] = $$"""{"states":[{{Sites()}}]}""",
            ["character_upgrader_data"] = $$"""{"completedUpgrades":[{{string.Join(",", Researches.Where(r => r.From < progression).Select(r => $"\"{r.Id}\""))}}],"inventory":[]}""",
            ["resource_data"] = $$"""{"money":{{money}},"black":0,"white":0,"diamond":0}""",
            ["Player_equipedWeapon"] = "assaultrifle",
        };
        var root = new JsonObject
        {
            ["int"] = new JsonObject { ["Sector_1_Unlock_0"] = 1 },
            ["float"] = new JsonObject(),
            ["string"] = new JsonObject(strings.Select(kv => KeyValuePair.Create(kv.Key, (JsonNode?)JsonValue.Create(kv.Value)))),
        };
        File.WriteAllText(PrefsPath, root.ToJsonString());
    }

    /// <summary>
    /// Replaces this one record and keeps everything else the first game stored. Call it while no
    /// game is running on the folder, or a later save could overwrite the change.
    /// </summary>
    void SetProgression(int progression)
    {
        var root = JsonNode.Parse(File.ReadAllText(PrefsPath))!;
        root["string"]!["progressionData"] = $$"""{"progression":{{progression}}}""";
        File.WriteAllText(PrefsPath, root.ToJsonString());
    }
}
