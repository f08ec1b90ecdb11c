/*
 * Proves that each content rule reports its own kind of mistake with the exact message and
 * position. Every row of BrokenCopies names a file, a text to find, its replacement and the
 * expected error line. The theory makes a fresh copy of the content for each row, applies that
 * single edit and searches the copy's errors for the line. Rows quote the real content, so
 * changing that content can mean updating the searched text or the position here.
 */
using Crownhold.Game.Tests.Fixtures;

namespace Crownhold.Game.Tests.Lint;

/// <summary>Each cross-file rule catches one break in a copy of the real content, at the place to fix.</summary>
public sealed class ContentLintTests
{
    /// <summary>
    /// The position in a message is where the mistake should be corrected, which need not be the
    /// edited file: taking LaneNorth out of the scene is reported at the wave that spawns on it.
    /// Line and column point at the value, so a pointTag indented by 8 spaces has its value at
    /// column 19. When the field is missing altogether, the start of the entry is given instead, as
    /// in (7,9).
    /// </summary>
    public static TheoryData<string, string, string, string> BrokenCopies => new()
    {
        {
            "data/levels/tutorial.yaml", "pointTag: \"@data/lanes/north\"", "pointTag: \"@data/lanes/west\"",
            "content/data/levels/tutorial.yaml(9,19): error: initialWaves[0] spawns on lane 'west', which scene 'tutorial' does not lay (its enemy controller's lanes: east, north)"
        },
        {
            "data/levels/tutorial.yaml", "\n        pointTag: \"@data/lanes/north\"", string.Empty,
            "content/data/levels/tutorial.yaml(7,9): error: initialWaves[0]: a spawn entry names no lane (pointTag)"
        },
        {
            "scenes/tutorial.yaml", "\"#Lanes/LaneNorth:EnemyWaveLane\", ", string.Empty,
            "content/data/levels/tutorial.yaml(9,19): error: initialWaves[0] spawns on lane 'north', which scene 'tutorial' does not lay (its enemy controller's lanes: east)"
        },
        {
            "scenes/tutorial.yaml", "laneTag: \"@data/lanes/east\"", "laneTag: \"@data/lanes/north\"",
            "content/scenes/tutorial.yaml(84,22): error: The lanes 'Lanes/LaneNorth' and 'Lanes/LaneEast' of scene 'tutorial' have the same tag 'north'"
        },
        {
            "scenes/tutorial.yaml", "laneTag: \"@data/lanes/east\"", "laneTag: ~",
            "content/scenes/tutorial.yaml(84,22): error: The lane 'Lanes/LaneEast' of scene 'tutorial' has no laneTag"
        },
        {
            "templates/world/main-buildings.yaml", "buildingIndex: \"2\"", "buildingIndex: \"1\"",
            "content/templates/world/main-buildings.yaml(27,24): error: 'MainBuildings/house_2' has the save key 'mainHouse1Level' of 'MainBuildings/house_1' in scene 'main'; give it another buildingIndex"
        },
        {
            "templates/world/kingdom-managers.yaml", "playerPrefab: \"@templates/king/king\"", "playerPrefab: \"@templates/pickups/coin\"",
            "content/templates/world/kingdom-managers.yaml(12,23): error: Scene 'main' spawns '@templates/pickups/coin' as its king, but that template has no PlayerMovement at its root"
        },
        {
            "templates/world/kingdom-managers.yaml", "playerPrefab: \"@templates/king/king\"", "playerPrefab: ~",
            "content/templates/world/kingdom-managers.yaml(12,23): error: Scene 'tutorial' has no king: its Level names no playerPrefab"
        },
        {
            "scenes/tutorial.yaml", "  - template: \"@templates/world/camera-rig\"\n", string.Empty,
            "content/scenes/tutorial.yaml(3,5): error: Scene 'tutorial' has no camera rig (a CameraController) to follow the king"
        },
        {
            "templates/king/camera-rig.yaml", "mainCamera: \"#CameraRig/MainCamera:Camera\"", "mainCamera: ~",
            "content/templates/king/camera-rig.yaml(9,17): error: The camera rig of scene 'main' names no mainCamera"
        },
        {
            "data/sounds/popup.yaml", "clips: [\"@sounds/popup\"]", "clips: []",
            "content/data/sounds/popup.yaml(3,8): error: '@data/sounds/popup' names no clip to play"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenCopies))]
    public void A_broken_copy_of_the_content_fails_with_the_rules_line(string file, string find, string replace, string expected)
    {
        // The edit goes into a copy that is disposed with the test, so one row's damage cannot
        // reach the next row.
        using var copy = new ContentCopy().Edit(file, find, replace);
        // Only the expected line has to be present. One edit may break other rules or scenes too,
        // and those further errors do not fail the test.
        Assert.Contains(expected, copy.Errors());
    }
}
