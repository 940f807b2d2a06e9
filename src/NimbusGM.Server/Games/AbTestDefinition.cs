/*
 * Turns the JSON of an A/B test into an immutable object and draws groups from it. Parse is the
 * only way to get an instance, and its checks guarantee what PickGroup relies on: at least one
 * group, weights above zero and a total that fits an int. _groups and _weights are parallel
 * arrays, so index i in both means the same entry.
 */
using System.Security.Cryptography;
using System.Text.Json;

namespace NimbusGM.Server.Games;

/// <summary>
/// A game's running A/B test: {"abTestId": 3, "groups": [{"group": 1, "weight": 50}, {"group": 2, "weight": 50}]}.
/// A player is placed in a group once, at random by weight, and keeps it.
/// </summary>
public sealed class AbTestDefinition
{
    private readonly int[] _groups;
    private readonly int[] _weights;
    private readonly int _totalWeight;

    private AbTestDefinition(int abTestId, int[] groups, int[] weights)
    {
        AbTestId = abTestId;
        _groups = groups;
        _weights = weights;
        // Sum throws on overflow, which the check of the total in Parse has already ruled out.
        _totalWeight = weights.Sum();
    }

    public int AbTestId { get; }

    public IReadOnlyList<int> Groups => _groups;

    public static AbTestDefinition Parse(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new GameConfigurationException("The A/B test is not valid JSON: " + e.Message);
        }

        // Only integers are copied out of the document, so it can be disposed when parsing ends.
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new GameConfigurationException("The A/B test must be a JSON object.");
            }

            if (!root.TryGetProperty("abTestId", out var idElement) || !idElement.TryGetInt32(out var abTestId) || abTestId <= 0)
            {
                throw new GameConfigurationException("The A/B test needs \"abTestId\", a positive integer.");
            }

            if (!root.TryGetProperty("groups", out var groupsElement) || groupsElement.ValueKind != JsonValueKind.Array || groupsElement.GetArrayLength() == 0)
            {
                throw new GameConfigurationException("The A/B test needs \"groups\", a non-empty array.");
            }

            var groups = new List<int>();
            var weights = new List<int>();
            // A long, because the int weights may add up beyond an int: two of 2,000,000,000 make
            // 4,000,000,000, which is refused below.
            long total = 0;
            foreach (var entry in groupsElement.EnumerateArray())
            {
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("group", out var groupElement) || !groupElement.TryGetInt32(out var group)
                    || !entry.TryGetProperty("weight", out var weightElement) || !weightElement.TryGetInt32(out var weight) || weight <= 0)
                {
                    throw new GameConfigurationException("Each A/B test group needs \"group\" (an integer) and \"weight\" (a positive integer).");
                }

                // Duplicates are refused so that each group has exactly one weight.
                if (groups.Contains(group))
                {
                    throw new GameConfigurationException($"The A/B test names group {group} twice.");
                }

                total += weight;
                groups.Add(group);
                weights.Add(weight);
            }

            if (total > int.MaxValue)
            {
                throw new GameConfigurationException("The A/B test's weights add up to more than a 32-bit integer.");
            }

            return new AbTestDefinition(abTestId, groups.ToArray(), weights.ToArray());
        }
    }

    /// <summary>
    /// Draws a number from 0 up to but not including the total, then subtracts weights until it
    /// falls below zero. With weights 50 and 50, a draw of 49 becomes -1 and picks the first group;
    /// 50 becomes 0, then -50, and picks the second.
    /// </summary>
    public int PickGroup()
    {
        var draw = RandomNumberGenerator.GetInt32(_totalWeight);
        for (var i = 0; i < _weights.Length; i++)
        {
            draw -= _weights[i];
            if (draw < 0)
            {
                return _groups[i];
            }
        }

        // The draw is below the total, so the loop has already returned; the compiler still needs
        // a return here.
        return _groups[^1];
    }
}
