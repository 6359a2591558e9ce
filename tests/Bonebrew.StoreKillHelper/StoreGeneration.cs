using System.Globalization;
using Bonebrew.Engine;

namespace Bonebrew.StoreKillHelper;

/// <summary>
/// The contents the helper writes for generation n: the number itself, a payload that spans many
/// disk blocks and is derived from n, a float and a few keys whose presence depends on n. Any mix of
/// two generations fails <see cref="Check"/>.
/// </summary>
public static class StoreGeneration
{
    public const string GenerationKey = "generation";
    private const int PayloadLength = 48 * 1024;

    public static void Write(KeyValueStore store, int generation)
    {
        store.SetInt(GenerationKey, generation);
        store.SetString("payload", Payload(generation));
        store.SetFloat("ratio", generation * 0.5f);
        for (var i = 0; i < 8; i++)
        {
            var key = "odd-" + i.ToString(CultureInfo.InvariantCulture);
            if ((generation + i) % 2 == 1)
            {
                store.SetInt(key, generation + i);
            }
            else
            {
                store.DeleteKey(key);
            }
        }
    }

    /// <summary>The generation the store holds, or an explanation of why it is not one whole generation.</summary>
    public static (int Generation, string? Problem) Check(KeyValueStore store)
    {
        if (!store.HasKey(GenerationKey))
        {
            return (0, "no generation key");
        }

        var generation = store.GetInt(GenerationKey);
        if (store.GetString("payload") != Payload(generation))
        {
            return (generation, "payload does not match the generation");
        }

        if (store.GetFloat("ratio") != generation * 0.5f)
        {
            return (generation, "ratio does not match the generation");
        }

        for (var i = 0; i < 8; i++)
        {
            var key = "odd-" + i.ToString(CultureInfo.InvariantCulture);
            var expected = (generation + i) % 2 == 1;
            if (store.HasKey(key) != expected || (expected && store.GetInt(key) != generation + i))
            {
                return (generation, $"key `{key}` does not match the generation");
            }
        }

        return (generation, null);
    }

    private static string Payload(int generation)
    {
        var seed = generation.ToString(CultureInfo.InvariantCulture) + ":";
        return string.Create(PayloadLength, seed, static (span, s) =>
        {
            for (var i = 0; i < span.Length; i++)
            {
                span[i] = s[i % s.Length];
            }
        });
    }
}
