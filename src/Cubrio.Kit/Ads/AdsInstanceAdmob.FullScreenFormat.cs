using System.Collections;
using System.Globalization;
using Cubrio.Kit.Analytics;
using Cubrio.Platform.Engine;
using Cubrio.Platform.Services.Ads;

namespace Cubrio.Kit.Ads;

public partial class AdsInstanceAdmob
{
    /// <summary>
    /// What every full-screen format does the same way: its ad, its state machine and back-off counter, the
    /// request with its checks, the hand-over of the network's answer to the frame loop and the load-failure
    /// path. A format gives its texts, how it loads and what its load success does; its show and close stay its own.
    /// </summary>
    private sealed class FullScreenFormat<TAd>(AdsInstanceAdmob owner, AdTypeLog format, int cap) where TAd : class, IFullScreenAd
    {
        public TAd? Ad;
        public AdsState State;
        public int RetryAttempt;

        public required Func<string?> Id { get; init; }

        /// <summary>Asks the network for an ad of this format; the answer comes on the network's thread.</summary>
        public required Action<string, Action<TAd?, AdError?>> Load { get; init; }

        public required string NoIdText { get; init; }

        public required string OfflineText { get; init; }

        public required Func<string, string> RequestText { get; init; }

        /// <summary>A detail line written when a request is scheduled, before its wait (Service); none when null.</summary>
        public string? ScheduledText { get; init; }

        /// <summary>The name in "Reload {name} in N seconds".</summary>
        public required string ReloadName { get; init; }

        /// <summary>The load failure's first detail line; none when it gives null.</summary>
        public required Func<AdError?, string?> FailedToLoadText { get; init; }

        /// <summary>The load failure's event goes at once from the network's thread, else after the retry is scheduled.</summary>
        public bool LoadFailSentAtOnce { get; init; }

        /// <summary>The format's own part of a load success, on the frame loop, after the counter and state are set.</summary>
        public required Action<TAd> Loaded { get; init; }

        public IEnumerator IeRequest(float delay)
        {
            if (ScheduledText is not null) owner.Detail(ScheduledText, Service);
            yield return new WaitForSecondsRealtime(delay);
            Request();
        }

        public void RequestAfter(float delay) => owner.StartCoroutine(IeRequest(delay));

        private void Request()
        {
            var id = Id();
            if (!owner.RequestAllowed(id, ref State, NoIdText, OfflineText, LoadFailedMain)) return;
            owner.Detail(RequestText(id), Ads);
            State = AdsState.Requesting;
            Drop();
            Load(id, OnLoaded);
            SendRequest(format, id);
        }

        // The network's thread.
        private void OnLoaded(TAd? ad, AdError? error)
        {
            if (error is not null || ad is null)
            {
                if (error is not null && LoadFailSentAtOnce) SendLoadFail(format, error);
                owner.OnMain(() => LoadFailedMain(error));
                return;
            }
            owner.OnMain(() =>
            {
                Ad = ad;
                RetryAttempt = 1;
                State = AdsState.Loaded;
                Loaded(ad);
            });
        }

        private void LoadFailedMain(AdError? error)
        {
            var delay = NextDelay();
            Drop();
            RequestAfter(delay);
            if (FailedToLoadText(error) is { } line) owner.Detail(line, Ads);
            owner.Detail(string.Format(CultureInfo.InvariantCulture, "Reload {0} in {1} seconds", ReloadName, delay), Ads);
            if (error is not null && !LoadFailSentAtOnce) SendLoadFail(format, error);
        }

        /// <summary>The next retry delay of this format's back-off.</summary>
        public int NextDelay()
        {
            RetryAttempt++;
            return BackOffSeconds(RetryAttempt, cap);
        }

        /// <summary>Destroys and forgets the ad.</summary>
        public void Drop()
        {
            Ad?.Destroy();
            Ad = null;
        }

        /// <summary>The ad can be shown now.</summary>
        public bool Showable => Ad is not null && Ad.CanShowAd();
    }
}
