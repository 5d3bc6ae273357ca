/*
 * Supplies the map file text that the storage and checker tests start from. SOUND is the text that
 * must pass; With parses it, lets the caller change its TestMap and returns the result as text
 * again, while Point and Square build values in the shape the file uses. Nothing is shared between
 * calls, so each case carries just its own change.
 */
using Newtonsoft.Json.Linq;

namespace Orvane.Tests.Maps;

/// <summary>A small sound map file to break one way at a time.</summary>
internal static class MapTexts
{
    /// <summary>
    /// Tests assert these numbers and address entries by index, so a change here needs one there.
    /// Ground and wall vertices are world positions, while those of platforms, goals and ball
    /// filters lie around their Position. Polygons run counter-clockwise with y pointing up. Each
    /// goal needs a ball filter on its own side of x = 0: the goals stand at -18 and 18, the
    /// filters at -16.5 and 16.5.
    /// </summary>
    public const string SOUND = """
        {
          "ConfigVersion": 3,
          "DefaultConfigId": 1,
          "Data": {
            "TestMap": {
              "MapId": 1,
              "SceneName": "TestMap",
              "WorldBoundary": { "x": -20, "y": -5, "width": 40, "height": 25 },
              "TeamSpawn": {
                "0": { "FloorNumber": 0, "Position": { "x": -10, "y": 1 }, "TeamId": 0 },
                "1": { "FloorNumber": 0, "Position": { "x": 10, "y": 1 }, "TeamId": 1 }
              },
              "BallSpawn": [ { "FloorNumber": 0, "Position": { "x": 0, "y": 6 } } ],
              "Platforms": [
                { "FloorNumber": 1, "Vertices": [ { "x": -3, "y": 0.6 }, { "x": -3, "y": -0.6 }, { "x": 3, "y": -0.6 }, { "x": 3, "y": 0.6 } ],
                  "Position": { "x": 0, "y": 5 }, "Size": { "x": 6, "y": 1.2 } }
              ],
              "Ground": [ { "FloorNumber": 0, "Vertices": [ { "x": -20, "y": 0 }, { "x": -20, "y": -2 }, { "x": 20, "y": -2 }, { "x": 20, "y": 0 } ] } ],
              "Walls": [ { "FloorNumber": 0, "Vertices": [ { "x": -20, "y": 20 }, { "x": -21, "y": 20 }, { "x": -21, "y": 0 }, { "x": -20, "y": 0 } ] } ],
              "AIMovePoints": [ { "FloorNumber": 0, "Position": { "x": -3.5, "y": 1 }, "Type": 0 }, { "FloorNumber": 1, "Position": { "x": 3.5, "y": 6 }, "Type": 1 } ],
              "Goals": [
                { "FloorNumber": 0, "Position": { "x": -18, "y": 2 }, "Vertices": [ { "x": -1, "y": 1.5 }, { "x": -1, "y": -1.5 }, { "x": 1, "y": -1.5 }, { "x": 1, "y": 1.5 } ],
                  "TeamId": 0, "MoveDistanceTop": 0, "MoveDistanceBot": 0, "MoveForce": -1, "InitialMoveDirection": 1 },
                { "FloorNumber": 0, "Position": { "x": 18, "y": 2 }, "Vertices": [ { "x": -1, "y": 1.5 }, { "x": -1, "y": -1.5 }, { "x": 1, "y": -1.5 }, { "x": 1, "y": 1.5 } ],
                  "TeamId": 1, "MoveDistanceTop": 1, "MoveDistanceBot": 1, "MoveForce": 2, "InitialMoveDirection": -1 }
              ],
              "Teleports": [
                { "FloorNumber": 0, "Position": { "x": -6, "y": 0.5 }, "IsEndPoint": false, "IsInterval": true,
                  "EndPointPosition": { "x": 6, "y": 5.75 }, "EndPointFloorNumber": 1, "RotateAngle": 0 },
                { "FloorNumber": 1, "Position": { "x": 6, "y": 5.75 }, "IsEndPoint": true, "IsInterval": true,
                  "EndPointPosition": { "x": 0, "y": 0 }, "EndPointFloorNumber": 0, "RotateAngle": 0 }
              ],
              "BallFilterObstacles": [
                { "FloorNumber": 0, "Vertices": [ { "x": -0.25, "y": 2 }, { "x": -0.25, "y": -2 }, { "x": 0.25, "y": -2 }, { "x": 0.25, "y": 2 } ], "Position": { "x": -16.5, "y": 2 } },
                { "FloorNumber": 0, "Vertices": [ { "x": -0.25, "y": 2 }, { "x": -0.25, "y": -2 }, { "x": 0.25, "y": -2 }, { "x": 0.25, "y": 2 } ], "Position": { "x": 16.5, "y": 2 } }
              ]
            }
          }
        }
        """;

    /// <summary>The sound file with one change made to its TestMap.</summary>
    public static string With(Action<JObject> change)
    {
        // Parsed anew at each call, so a change cannot leak into the next case.
        JObject file = JObject.Parse(SOUND);
        // The callback gets the TestMap object, not the root, so paths in it start at members such
        // as Goals.
        change((JObject)file["Data"]!["TestMap"]!);
        // Writing the tree out gives well-formed JSON, so a syntax error has to be made in the
        // string instead.
        return file.ToString();
    }

    /// <summary>
    /// The argument is half the side: 0.4 gives a square of 0.8 by 0.8 around the origin, listed
    /// from the top left counter-clockwise like the polygons in SOUND.
    /// </summary>
    public static JArray Square(float half) => new(
        Point(-half, half), Point(-half, -half), Point(half, -half), Point(half, half));

    public static JObject Point(float x, float y) => new() { ["x"] = x, ["y"] = y };
}
