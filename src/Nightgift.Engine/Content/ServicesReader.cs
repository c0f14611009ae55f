/*
 * Copies the values of a parsed services file onto settings objects that already hold their
 * defaults. ReadAds handles the ads section and ReadPlatform the rest, the latter through Section,
 * which does the looping and warning while a small callback handles each section's keys. Both
 * follow one convention: a reader returns false for a key it does not know and throws
 * ContentException for a bad value, and the loop around it turns either into a warning. A setting
 * is assigned only after its value has been read, so a failed one keeps what it had.
 */
using Nightgift.Engine.Core;
using Nightgift.Engine.Platform;
using Nightgift.Engine.Platform.Ads;
using Nightgift.Engine.Platform.Services;
using YamlDotNet.RepresentationModel;

namespace Nightgift.Engine.Content;

/// <summary>Reads the services settings file. A wrong value is a warning naming it; the others still apply.</summary>
internal static class ServicesReader
{
    /// <summary>
    /// Reads the ads section key by key. A file without that section changes nothing and logs
    /// nothing, but a section that is not a mapping throws to the caller, unlike the sections of
    /// ReadPlatform, which only warn.
    /// </summary>
    public static void ReadAds(AdServiceSettings s, YamlNode root, string file, EngineLog log)
    {
        // Other services keep their own sections in the same file.
        if (root is not YamlMappingNode top || Yaml.Get(top, "ads") is not { } node) return;
        if (node is not YamlMappingNode ads) throw new ContentException(file, Yaml.Line(node), "ads is a mapping of settings");
        foreach (var (k, v) in ads.Children)
        {
            // Read outside the try because the warning in the catch names it.
            var key = Yaml.Scalar(k, file);
            try
            {
                // False means an unknown key, reported with the key's line; a known key with a bad
                // value arrives in the catch instead.
                if (!ReadKey(s, key, v, file, log))
                    log.Warning($"{file}:{Yaml.Line(k)}: the advertising service has no setting '{key}'; ignored.");
            }
            catch (ContentException e)
            {
                log.Warning($"Services settings {e.Message}; ads.{key} keeps its default.");
            }
        }
    }

    /// <summary>
    /// Sets the one setting that the key names. It returns true when the key is known, even if
    /// parts of its value were left out with a warning.
    /// </summary>
    private static bool ReadKey(AdServiceSettings s, string key, YamlNode v, string file, EngineLog log)
    {
        var what = "ads." + key;
        switch (key)
        {
            // The helper throws before the assignment happens, which is what lets the caller say
            // that the default is kept.
            case "fill": s.Fill = Chance(v, file, what); return true;
            case "loadSeconds": s.LoadSeconds = Seconds(v, file, what); return true;
            case "initSeconds": s.InitSeconds = Seconds(v, file, what); return true;
            case "showFailure": s.ShowFailure = Chance(v, file, what); return true;
            case "seed": s.Seed = Yaml.Int(v, file, what); return true;
            case "loadFailure": s.LoadFailure = Yaml.Enum<AdLoadFailure>(v, file, what); return true;
            case "closeSeconds": s.CloseSeconds = Seconds(v, file, what); return true;
            case "rewardSeconds": s.RewardSeconds = Seconds(v, file, what); return true;
            case "rewardAmount": s.RewardAmount = Yaml.Double(v, file, what); return true;
            case "rewardType": s.RewardType = Yaml.Scalar(v, file); return true;
            case "currency": s.Currency = Yaml.Scalar(v, file); return true;
            case "adapters":
                if (v is not YamlMappingNode am) throw new ContentException(file, Yaml.Line(v), "ads.adapters maps adapter names to 0 (not ready) or 1 (ready)");
                // Gathered in a local list, so the settings change only once the whole mapping has
                // been gone through.
                var adapters = new List<KeyValuePair<string, AdapterState>>();
                foreach (var (ak, av) in am.Children)
                {
                    var name = Yaml.Scalar(ak, file);
                    // Caught here and not in ReadAds, so one bad adapter does not cost the others:
                    // with `a: 1` and `b: 2`, b is out of range and dropped, and a is kept.
                    try { adapters.Add(new(name, (AdapterState)Yaml.Int(av, file, what + "." + name, 0, 1))); }
                    catch (ContentException e) { log.Warning($"Services settings {e.Message}; the adapter is left out."); }
                }
                // Assigned even when empty, so `adapters: {}` replaces the defaults with no
                // adapters.
                s.Adapters = adapters;
                return true;
            case "promotions":
                if (v is not YamlSequenceNode ps) throw new ContentException(file, Yaml.Line(v), "ads.promotions is a list of { title, tagline }");
                // Stricter than adapters: one entry without a title or tagline throws, and the
                // whole list is given up. Of three promotions with a faulty second, none is used
                // and the defaults stay.
                var list = new List<AdPromotion>();
                foreach (var p in ps.Children)
                {
                    if (p is not YamlMappingNode pm || Yaml.Get(pm, "title") is not { } t || Yaml.Get(pm, "tagline") is not { } g)
                        throw new ContentException(file, Yaml.Line(p), "a promotion is { title, tagline }");
                    list.Add(new AdPromotion(Yaml.Scalar(t, file), Yaml.Scalar(g, file)));
                }
                // An empty list is ignored, so the defaults cannot be cleared from the file.
                if (list.Count > 0) s.Promotions = list;
                return true;
        }
        return false;
    }

    /// <summary>The phone services' sections: tracking, consent, remote, network, review, platform.</summary>
    public static void ReadPlatform(PlatformServiceSettings s, YamlNode root, string file, EngineLog log)
    {
        // A root that is not a mapping, as in an empty file, leaves the settings as they are
        // without a warning.
        if (root is not YamlMappingNode top) return;
        // The callback gets the bare key, its value, and the full name for messages, such as
        // "tracking.prompt".
        Section(top, "tracking", file, log, (key, v, what) =>
        {
            switch (key)
            {
                case "prompt": s.TrackingPrompt = Yaml.Bool(v, file, what); return true;
                case "answer": s.TrackingAnswer = Yaml.Enum<TrackingAnswer>(v, file, what); return true;
            }
            return false;
        });
        Section(top, "consent", file, log, (key, v, what) =>
        {
            switch (key)
            {
                // The last two arguments are the lowest and highest number accepted; a number
                // outside them is a bad value and becomes a warning. The error settings below give
                // only a lower limit.
                case "status": s.ConsentStatus = Yaml.Int(v, file, what, 0, 3); return true;
                case "formAvailable": s.ConsentFormAvailable = Yaml.Bool(v, file, what); return true;
                case "updateError": s.ConsentUpdateError = Yaml.Int(v, file, what, 0); return true;
                case "loadError": s.ConsentLoadError = Yaml.Int(v, file, what, 0); return true;
                case "showError": s.ConsentShowError = Yaml.Int(v, file, what, 0); return true;
            }
            return false;
        });
        Section(top, "remote", file, log, (key, v, what) =>
        {
            switch (key)
            {
                case "initFailure": s.RemoteInitFailure = Yaml.Bool(v, file, what); return true;
                case "signInFailure": s.RemoteSignInFailure = Yaml.Bool(v, file, what); return true;
                case "fetchFailure": s.RemoteFetchFailure = Yaml.Bool(v, file, what); return true;
            }
            return false;
        });
        Section(top, "network", file, log, (key, v, what) =>
        {
            if (key != "reachable") return false;
            // Text "auto" is tested first because it is not a yes or no value; it stores null,
            // while true and false store a fixed answer.
            s.NetworkReachable = Yaml.Scalar(v, file) == "auto" ? null : Yaml.Bool(v, file, what);
            return true;
        });
        Section(top, "review", file, log, (key, v, what) =>
        {
            switch (key)
            {
                case "show": s.ReviewShows = Yaml.Bool(v, file, what); return true;
                case "requestError": s.ReviewRequestError = Yaml.Int(v, file, what, 0, 3); return true;
                case "launchError": s.ReviewLaunchError = Yaml.Int(v, file, what, 0, 3); return true;
            }
            return false;
        });
        Section(top, "platform", file, log, (key, v, what) =>
        {
            if (key != "answerSeconds") return false;
            s.AnswerSeconds = Seconds(v, file, what);
            return true;
        });
    }

    // Each value on its own: a bad one is a warning naming it, and the others still count.
    private static void Section(YamlMappingNode top, string name, string file, EngineLog log, Func<string, YamlNode, string, bool> read)
    {
        // A missing section is normal and leaves its settings untouched, without a warning.
        if (Yaml.Get(top, name) is not { } node) return;
        if (node is not YamlMappingNode map)
        {
            // Returns without throwing, so the sections after this one are still read.
            log.Warning($"{file}:{Yaml.Line(node)}: {name} is a mapping of settings; its defaults stand.");
            return;
        }
        foreach (var (k, v) in map.Children)
        {
            var key = Yaml.Scalar(k, file);
            try
            {
                // An exception from the callback ends only this key; the loop goes on with the
                // next.
                if (!read(key, v, name + "." + key)) log.Warning($"{file}:{Yaml.Line(k)}: {name} has no setting '{key}'; ignored.");
            }
            catch (ContentException e)
            {
                log.Warning($"Services settings {e.Message}; {name}.{key} keeps its default.");
            }
        }
    }

    private static double Chance(YamlNode v, string file, string what)
    {
        var d = Yaml.Double(v, file, what);
        // Both ends are allowed, so 0 and 1 can stand for never and always. NaN fails the
        // comparison and is refused as well.
        return d is >= 0 and <= 1 ? d : throw new ContentException(file, Yaml.Line(v), $"{what}: a chance is between 0 and 1, not {d}");
    }

    private static double Seconds(YamlNode v, string file, string what)
    {
        var d = Yaml.Double(v, file, what);
        // Zero is allowed and there is no upper limit here; NaN is refused, as it is not >= 0.
        return d >= 0 ? d : throw new ContentException(file, Yaml.Line(v), $"{what}: seconds cannot be negative ({d})");
    }
}
