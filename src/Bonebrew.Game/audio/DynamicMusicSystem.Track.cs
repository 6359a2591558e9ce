/*
 * Plays one layer of music by chaining marked sections of a single clip on the sample clock, so
 * that each section's musical start lands exactly where the previous section's main part ends.
 * Markers are checked and turned into durations, CreateSources makes the voices, and StartPlayback
 * schedules the first section; after that HandleSectionSwitching has to be called repeatedly, as
 * does HandleVolumeFading for fades. UpdateNextSection keeps the choice of what follows in step
 * with the queue and the current section. Requests to queue, stop or change state only alter
 * fields that those two repeated calls act on later. Levels are held as a linear fade value and
 * squared when written to the sources.
 */
using Bonebrew.Engine.Audio;
using TesselAudio.Wave;

namespace TesselAudio.MusicSystem;

public sealed partial class DynamicMusicSystem
{
    /// <summary>
    /// One layer of the music: a clip cut into sections, three sources (0 and 1 alternate for
    /// sections, 2 plays transition phrases), and its fade level.
    /// </summary>
    public sealed class Track
    {
        /// <summary>A named part of the clip, by sample positions: lead-in from <see cref="intro"/>, musical start at <see cref="start"/>, next switch at <see cref="end"/>, tail until <see cref="stop"/>.</summary>
        public sealed class Section
        {
            /// <summary>
            /// HandleSectionSwitching does not switch to a section whose name is empty, and lookups
            /// by name return the first match, so names need to be filled in and distinct.
            /// </summary>
            public string name = string.Empty;
            public int intro = -1;
            public int start = -1;
            public int end = -1;
            public int stop = -1;
            public double introDuration;
            public double mainDuration;
            public double outroDuration;
            /// <summary>
            /// Name of the section that follows when the queue is empty; with an empty or unknown
            /// name the section repeats itself.
            /// </summary>
            public string linkedSection = string.Empty;

            /// <summary>
            /// Turns marker distances into seconds from the markers as they stand, so it has to run
            /// again after Validate has replaced them. With markers 0, 24000, 216000 and 240000 at
            /// 48000 samples per second, the lead-in is 0.5 s, the main part 4 s and the tail 0.5
            /// s. A rate of 0 counts as 1 to avoid dividing by zero.
            /// </summary>
            public void CalculateDurations(uint sampleRate)
            {
                var rate = Math.Max(1u, sampleRate);
                introDuration = (start - intro) / (double)rate;
                mainDuration = (end - start) / (double)rate;
                outroDuration = (stop - end) / (double)rate;
            }

            /// <summary>
            /// True when intro ≤ start &lt; end ≤ stop ≤ <paramref name="clipFrames"/> and intro ≥ 0;
            /// otherwise the section becomes the whole clip and a warning names the clip and the section.
            /// </summary>
            public bool Validate(int clipFrames, string clipName)
            {
                if (intro >= 0 && intro <= start && start < end && end <= stop && stop <= clipFrames)
                {
                    return true;
                }

                Log.Warning($"Music `{clipName}`: section `{name}` has markers intro {intro}, start {start}, end {end}, stop {stop} in a clip of {clipFrames} samples (they must be 0 ≤ intro ≤ start < end ≤ stop ≤ length); the section plays the whole clip.");
                intro = 0;
                start = 0;
                // At least 1, so that start < end holds even for a clip of no frames. For a clip
                // of 1000 frames the markers become 0, 0, 1000 and 1000, which leaves no lead-in
                // and no tail.
                end = Math.Max(1, clipFrames);
                stop = end;
                return false;
            }
        }

        /// <summary>A short phrase that leads into a switch: from <see cref="intro"/> to <see cref="end"/> (aligned with the switch), then its tail to <see cref="stop"/>.</summary>
        public sealed class Transition
        {
            public string name = string.Empty;
            public int intro = -1;
            public int end = -1;
            public int stop = -1;
            public double introDuration;
            public double outroDuration;

            public void CalculateDurations(uint sampleRate)
            {
                var rate = Math.Max(1u, sampleRate);
                introDuration = (end - intro) / (double)rate;
                outroDuration = (stop - end) / (double)rate;
            }

            /// <summary>
            /// The default markers of -1 fail here, so a transition that was never filled in is
            /// rejected. Unlike a section, a transition may have intro equal to end; the clip's
            /// length is not checked.
            /// </summary>
            public bool IsValid() => intro >= 0 && end >= 0 && stop >= 0 && name.Length > 0 && intro <= end && end <= stop;
        }

        public string name = string.Empty;
        public Section? currentSection;
        public readonly List<Section> queuedSections = [];
        public readonly List<Section> sections = [];
        /// <summary>
        /// The section after which nothing more is scheduled. It is compared by reference with
        /// currentSection and is set only when stopping without a fade.
        /// </summary>
        public Section? queuedStopSection;
        public Section? nextSection;
        /// <summary>
        /// States this layer is heard in; an empty list means it belongs to every state.
        /// </summary>
        public readonly List<string> stateIDs = [];
        public Transition? nextTransition;
        public readonly List<Transition> transitions = [];
        public readonly AudioVoice?[] sources = new AudioVoice?[3];
        public Metadata? metadata;

        /// <summary>The layer's fade level in [0, 1]; a source plays at its square.</summary>
        public float volume;
        public AudioClip? clip;
        /// <summary>
        /// Index, 0 or 1, of the source that took the latest section. HandleSectionSwitching flips
        /// it before use, so between switches it points at the current section's source.
        /// </summary>
        public int nextSourceToPlayIndex;
        /// <summary>
        /// Time on the sample clock, in seconds, at which the current section's main part ends and
        /// the next one's must begin.
        /// </summary>
        public double scheduledSectionSwitchTime;
        public bool shouldPlayInCurrentState = true;
        public bool fadeOnStateSwitch = true;
        public bool fadeOnStart;
        public bool fadeOnStop = true;
        public float stateFadeInDuration = 5f;
        public float stateFadeOutDuration = 5f;
        public float startFadeDuration = 5f;
        public float stopFadeDuration = 5f;
        /// <summary>
        /// Seconds for a full sweep between 0 and 1; a fade over half that range takes half as
        /// long.
        /// </summary>
        public float currentFadeDuration;
        public float currentFadeTarget;
        /// <summary>
        /// Set while a stop fade is under way, so that a state change cannot bring the layer back
        /// up; StartPlayback clears it.
        /// </summary>
        public bool isFadingOut;
        private bool _muted;

        internal DynamicMusicSystem? owner;

        public bool Muted
        {
            get => _muted;
            set
            {
                _muted = value;
                foreach (var source in sources)
                {
                    if (source != null)
                    {
                        source.Mute = value;
                    }
                }
            }
        }

        /// <summary>True while any source plays or waits for its scheduled start.</summary>
        public bool IsPlaying
        {
            get
            {
                foreach (var source in sources)
                {
                    if (source is { IsPlaying: true })
                    {
                        return true;
                    }
                }

                return false;
            }
        }

        public bool HasClip => clip != null;

        public bool HasQueuedSection => queuedSections.Count > 0;

        /// <summary>True when no source that plays is heard (volume 0).</summary>
        public bool IsSilent
        {
            get
            {
                // A muted source counts as silent, and so does a track with nothing playing.
                foreach (var source in sources)
                {
                    if (source is { IsPlaying: true } && source.Volume > 0f && !source.Mute)
                    {
                        return false;
                    }
                }

                return true;
            }
        }

        public bool HasSections => sections.Count > 0;

        /// <summary>
        /// Without an owner the clock reads 0.
        /// </summary>
        private double Now => owner?.DspTime ?? 0;

        /// <summary>Makes the three sources on <paramref name="mixer"/>, routed to <paramref name="output"/>.</summary>
        public void CreateSources(AudioMixer mixer, AudioBus? output)
        {
            for (var i = 0; i < sources.Length; i++)
            {
                // Existing voices are kept and only get the clip and output again, so a repeated
                // call does not create more of them.
                sources[i] ??= mixer.CreateVoice();
                sources[i]!.Clip = clip;
                sources[i]!.Output = output;
            }
        }

        public void SetOutput(AudioBus? output)
        {
            foreach (var source in sources)
            {
                if (source != null)
                {
                    source.Output = output;
                }
            }
        }

        /// <summary>
        /// Restarts the track from a named section, or from the first one when the name is empty,
        /// optionally led in by a transition. Without a clip or either section source it returns
        /// before changing anything. The section queue is not cleared, so sections queued
        /// beforehand follow the one started here.
        /// </summary>
        public void StartPlayback(string sectionName, string transitionName)
        {
            if (clip == null || sources[0] == null || sources[1] == null)
            {
                return;
            }

            currentFadeDuration = startFadeDuration;
            // A layer outside the current state still starts, at level 0, so it runs in time with
            // the others and can be faded in later.
            currentFadeTarget = GetInitialVolume();
            volume = fadeOnStart ? 0f : currentFadeTarget;
            isFadingOut = false;
            foreach (var source in sources)
            {
                if (source == null)
                {
                    continue;
                }

                source.Stop();
                source.TimeSamples = 0;
                // An earlier start without sections may have left source 0 looping, which would
                // defeat the scheduled switches.
                source.Loop = false;
                source.Volume = volume * volume;
            }

            nextSourceToPlayIndex = 0;
            currentSection = sectionName.Length == 0 ? FindSection(0) : FindSection(sectionName);
            if (sectionName.Length > 0 && currentSection == null)
            {
                Log.Warning($"Music `{clip.Name}`: no section named `{sectionName}`; the track starts from its first section.");
                currentSection = FindSection(0);
            }

            queuedStopSection = null;
            // An empty name keeps a transition chosen earlier through SetNextTransition; an
            // unknown name clears it.
            if (transitionName.Length > 0)
            {
                nextTransition = FindTransition(transitionName);
            }

            if (nextTransition != null && !nextTransition.IsValid())
            {
                nextTransition = null;
            }

            var now = Now;
            if (currentSection == null)
            {
                // A clip without sections loops as a whole.
                sources[0]!.Loop = true;
                // This path bypasses Schedule, so it relies on the clip given by CreateSources and
                // the position reset above. With nextSection null, HandleSectionSwitching leaves
                // the loop alone.
                sources[0]!.PlayScheduled(now);
                nextSection = null;
                return;
            }

            double lead;
            if (nextTransition != null && sources[2] != null)
            {
                var t = nextTransition;
                // The longer lead-in starts now and the shorter one is delayed, so both reach the
                // musical start together. With a transition of 2 s and a section lead-in of 0.5 s,
                // the section starts at now + 1.5 and the music proper at now + 2. With lead-ins
                // of 2 s and 3 s, the transition waits 1 s and lead is 3.
                if (t.introDuration > currentSection.introDuration)
                {
                    Schedule(sources[2]!, t.intro, now);
                    Schedule(sources[0]!, currentSection.intro, now + (t.introDuration - currentSection.introDuration));
                    lead = t.introDuration;
                }
                else
                {
                    Schedule(sources[2]!, t.intro, now + (currentSection.introDuration - t.introDuration));
                    Schedule(sources[0]!, currentSection.intro, now);
                    lead = currentSection.introDuration;
                }

                sources[2]!.SetScheduledEndTime(now + lead + t.outroDuration);
                nextTransition = null;
            }
            else
            {
                Schedule(sources[0]!, currentSection.intro, now);
                lead = currentSection.introDuration;
            }

            // Counted from the musical start, not from now: a lead of 2 s and a main part of 8 s
            // put the switch at now + 10.
            scheduledSectionSwitchTime = now + lead + currentSection.mainDuration;
            owner?.stats?.StartSection(owner.pieceName, currentSection.name, now + lead);
            UpdateNextSection();
        }

        public void SetNextTransition(string transitionName) => nextTransition = transitionName.Length == 0 ? null : FindTransition(transitionName);

        public Transition? FindTransition(int index) => index >= 0 && index < transitions.Count ? transitions[index] : null;

        public Transition? FindTransition(string transitionName)
        {
            foreach (var t in transitions)
            {
                if (t.name == transitionName)
                {
                    return t;
                }
            }

            return null;
        }

        public Section? FindSection(int index) => index >= 0 && index < sections.Count ? sections[index] : null;

        public Section? FindSection(string sectionName)
        {
            foreach (var s in sections)
            {
                if (s.name == sectionName)
                {
                    return s;
                }
            }

            return null;
        }

        /// <summary>
        /// An unknown name only warns, and queueStop is still honoured. The section is added before
        /// the stop is requested, so a stop without a fade falls after the new section.
        /// </summary>
        public void QueueSection(string sectionName, bool queueStop)
        {
            var section = FindSection(sectionName);
            if (section == null)
            {
                Log.Warning($"Music `{clip?.Name}`: no section named `{sectionName}` to queue; the queue stays as it is.");
            }
            else
            {
                AddSectionToQueue(section);
            }

            if (queueStop)
            {
                QueueStop();
            }
        }

        public void QueueSectionNext(bool queueStop) => QueueNeighbour(+1, queueStop);

        public void QueueSectionPrevious(bool queueStop) => QueueNeighbour(-1, queueStop);

        public void QueueSectionFirst()
        {
            if (FindSection(0) is { } first)
            {
                AddSectionToQueue(first);
            }
        }

        public void AddSectionToQueue(Section section)
        {
            queuedSections.Add(section);
            UpdateNextSection();
        }

        public void ClearSectionQueue()
        {
            queuedSections.Clear();
            UpdateNextSection();
        }

        /// <summary>
        /// Picks what follows: the head of the queue, else the linked section, else the current
        /// section again. It has to run after each change to the queue or to currentSection, or
        /// HandleSectionSwitching would act on an outdated choice.
        /// </summary>
        public void UpdateNextSection()
        {
            if (queuedSections.Count > 0)
            {
                nextSection = queuedSections[0];
            }
            else if (currentSection != null && currentSection.linkedSection.Length > 0 && FindSection(currentSection.linkedSection) is { } linked)
            {
                nextSection = linked;
            }
            else
            {
                nextSection = currentSection;
            }
        }

        /// <summary>
        /// With a fade, only the level goes down: the sources keep playing and sections keep
        /// switching, since nothing in this class reacts to the level reaching 0. Without one, the
        /// music plays through the last queued section, or the current one if the queue is empty,
        /// and ends with its tail.
        /// </summary>
        public void QueueStop()
        {
            if (fadeOnStop)
            {
                UpdateFadeTargetAndDuration(0f, stopFadeDuration);
                isFadingOut = true;
            }
            else
            {
                queuedStopSection = queuedSections.Count > 0 ? queuedSections[^1] : currentSection;
            }
        }

        public void UpdateState(State? state)
        {
            var belongs = state == null || stateIDs.Count == 0 || stateIDs.Contains(state.id);
            shouldPlayInCurrentState = belongs;
            // The membership flag above is updated even when no fade is started, because it also
            // decides the level at the next start or section switch.
            if (fadeOnStateSwitch && !isFadingOut)
            {
                UpdateFadeTargetAndDuration(belongs ? 1f : 0f, belongs ? stateFadeInDuration : stateFadeOutDuration);
            }
        }

        /// <summary>Moves <see cref="volume"/> towards the fade target; a fade of 0 seconds lands at once.</summary>
        public void HandleVolumeFading(float deltaTime)
        {
            // For a 5 s fade, a frame of 0.1 s moves the level by 0.02. The infinite step for a
            // zero duration is cut back to the target by Min or Max below, and a negative
            // deltaTime counts as no time.
            var step = currentFadeDuration > 0f ? Math.Max(0f, deltaTime) / currentFadeDuration : float.PositiveInfinity;
            if (currentFadeTarget > volume)
            {
                volume = Math.Min(currentFadeTarget, volume + step);
                UpdateSourceVolumes();
            }

            if (currentFadeTarget < volume)
            {
                volume = Math.Max(currentFadeTarget, volume - step);
                UpdateSourceVolumes();
            }
        }

        /// <summary>
        /// Schedules the coming switch shortly before it is due and otherwise returns at once. It
        /// has to be called often enough to hit the window of one second before the longest lead-in
        /// must begin.
        /// </summary>
        public void HandleSectionSwitching()
        {
            if (nextSection == null || nextSection.name.Length == 0 || currentSection == null)
            {
                return;
            }

            var lead = nextSection.introDuration;
            if (nextTransition != null && nextTransition.introDuration > lead)
            {
                lead = nextTransition.introDuration;
            }

            var now = Now;
            // With a lead of 0.5 s and a switch at 20 s, nothing happens up to 18.5; calls from
            // then to 19.5 can still play the whole lead-in, and later ones cannot.
            if (now <= scheduledSectionSwitchTime - (lead + 1.0))
            {
                return;
            }

            var switchTime = scheduledSectionSwitchTime;
            // In the late case a waiting transition is kept for the following switch, and so is
            // the queue, unless its head is the current section itself.
            if (switchTime - now < lead)
            {
                // Too late for the requested section's lead-in: the current one plays again.
                nextSection = currentSection;
            }
            else if (nextTransition != null && nextTransition.IsValid() && sources[2] != null)
            {
                Schedule(sources[2]!, nextTransition.intro, switchTime - nextTransition.introDuration);
                sources[2]!.SetScheduledEndTime(switchTime + nextTransition.outroDuration);
                nextTransition = null;
            }

            // The head is removed only if it is what really plays next, so a queued section that
            // missed its moment gets another chance.
            if (queuedSections.Count > 0 && queuedSections[0] == nextSection)
            {
                queuedSections.RemoveAt(0);
            }

            // The sections alternate between two sources because the new lead-in sounds over the
            // end of the old section, and the old tail over the start of the new one.
            nextSourceToPlayIndex = 1 - nextSourceToPlayIndex;
            var n = nextSourceToPlayIndex;
            var endsHere = currentSection == queuedStopSection;
            if (!endsHere)
            {
                Schedule(sources[n]!, nextSection.intro, switchTime - nextSection.introDuration);
                // Layers that do not fade on state changes take their new level here, at the
                // section boundary, on the incoming source; this step leaves the outgoing tail's
                // level as it was.
                if (!fadeOnStateSwitch)
                {
                    volume = shouldPlayInCurrentState ? 1f : 0f;
                    sources[n]!.Volume = volume * volume;
                }

                owner?.stats?.StartSection(owner.pieceName, nextSection.name, switchTime);
            }

            sources[1 - n]!.SetScheduledEndTime(switchTime + currentSection.outroDuration);
            if (endsHere)
            {
                // The stop section rings out; nothing follows it.
                nextSection = null;
                return;
            }

            currentSection = nextSection;
            // Adds to the planned switch time rather than to the clock, so late calls do not build
            // up drift: a switch at 20 s into an 8 s main part puts the next at 28 s.
            scheduledSectionSwitchTime = switchTime + currentSection.mainDuration;
            // Comes after currentSection has changed, because the linked section to follow is the
            // new section's.
            UpdateNextSection();
        }

        /// <summary>
        /// Squares the level, so a fade value of 0.5 plays at 0.25.
        /// </summary>
        public void UpdateSourceVolumes()
        {
            var v = Math.Clamp(volume, 0f, 1f);
            foreach (var source in sources)
            {
                if (source != null)
                {
                    source.Volume = v * v;
                }
            }
        }

        /// <summary>
        /// A target that is not finite becomes 0, and a duration that is not finite becomes 0,
        /// which makes the fade land on the next HandleVolumeFading call.
        /// </summary>
        public void UpdateFadeTargetAndDuration(float target, float duration)
        {
            currentFadeTarget = Math.Clamp(float.IsFinite(target) ? target : 0f, 0f, 1f);
            currentFadeDuration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        }

        public float GetInitialVolume() => shouldPlayInCurrentState ? 1f : 0f;

        internal void StopAllSources()
        {
            foreach (var source in sources)
            {
                source?.Stop();
            }
        }

        /// <summary>Lets go of the sources: into <paramref name="retire"/> (to fade out first) when given, else out of the mixer at once.</summary>
        internal void DisposeSources(Action<AudioVoice>? retire = null)
        {
            for (var i = 0; i < sources.Length; i++)
            {
                if (sources[i] is { } source)
                {
                    // Only a voice that is playing goes to the callback, which then has charge of
                    // it; an idle one is disposed here. The slot is emptied either way, so
                    // StartPlayback does nothing until CreateSources has run again.
                    if (retire != null && source.IsPlaying)
                    {
                        retire(source);
                    }
                    else
                    {
                        source.Dispose();
                    }
                }

                sources[i] = null;
            }
        }

        /// <summary>
        /// Starts <paramref name="source"/> at clip sample <paramref name="clipPosition"/> on the
        /// sample clock at <paramref name="at"/>. A time already past is never scheduled: the source
        /// starts now, that much further into the clip, so it stays in step with the other layers.
        /// </summary>
        private void Schedule(AudioVoice source, int clipPosition, double at)
        {
            var now = Now;
            var position = (double)Math.Max(0, clipPosition);
            if (at < now)
            {
                // Being 0.25 s late at 48000 samples per second skips 12000 frames. The result is
                // capped at the clip's length below, so a very late start lands at the end rather
                // than beyond it.
                position += (now - at) * (clip?.SampleRate ?? AudioMixer.SampleRate);
                at = now;
            }

            source.Stop();
            source.Clip = clip;
            source.TimeSamples = (int)Math.Min(Math.Round(position), clip?.Frames ?? 0);
            source.PlayScheduled(Math.Max(0, at));
        }

        /// <summary>
        /// Counts from the section now playing, not from the last one queued, so two calls in a row
        /// queue the same neighbour twice.
        /// </summary>
        private void QueueNeighbour(int direction, bool queueStop)
        {
            if (sections.Count > 0 && currentSection != null)
            {
                var index = sections.FindIndex(s => s.name == currentSection.name);
                // Wraps at both ends. The extra addition is needed because % keeps the sign in C#:
                // from index 0 of 3 going back, -1 % 3 is -1, plus 3 is 2, the last section. Going
                // forward from 2 gives 3 % 3 = 0.
                var next = index < 0 ? 0 : ((index + direction) % sections.Count + sections.Count) % sections.Count;
                AddSectionToQueue(sections[next]);
            }

            if (queueStop)
            {
                QueueStop();
            }
        }
    }
}
