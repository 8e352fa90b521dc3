"""Animator clips: the screens' enter and exit, the octopus idling and running."""


def track(prop, to, path="", frm=None, duration=0.3, delay=0.0, ease="OutQuad", loops=1, loop_type="Restart"):
    t = {"property": prop, "to": to, "duration": duration}
    if path: t["path"] = path
    if frm is not None: t["from"] = frm
    if delay: t["delay"] = delay
    if ease != "OutQuad": t["ease"] = ease
    if loops != 1: t["loops"] = loops
    if loop_type != "Restart": t["loopType"] = loop_type
    return t


def clip(trigger, *tracks):
    return {"trigger": trigger, "tracks": list(tracks)}


def animator(*clips, unscaled=False):
    from common import comp
    return [comp("Animator", clips=list(clips), unscaledTime=unscaled)]


def screen_animator(kind):
    from common import HAS_ANIMATOR
    if not HAS_ANIMATOR:
        return []
    if kind == "home":
        # The level row and the upgrades slide inside their slots ("Slide" rests at 0, 0), so the
        # slots themselves can sit elsewhere on a wide window.
        enter = clip("OnEnter",
                     track("Alpha", [1], frm=[0], duration=0.25),
                     track("AnchoredPosition", [0, 0], "TopBar", [0, 220], 0.4, 0.05, "OutCubic"),
                     track("Scale", [1], "Title", [0.6], 0.45, 0.05, "OutBack"),
                     track("AnchoredPosition", [0, 0], "LevelRow/Slide", [0, 170], 0.4, 0.1, "OutCubic"),
                     track("Scale", [1], "PlayArea/TapPlayBtn", [0.6], 0.45, 0.15, "OutBack"),
                     track("AnchoredPosition", [0, 0], "Upgrades/Slide", [0, -520], 0.45, 0.1, "OutCubic"))
        leave = clip("OnExit",
                     track("Alpha", [0], duration=0.25, ease="Linear"),
                     track("AnchoredPosition", [0, 220], "TopBar", duration=0.25, ease="InQuad"),
                     track("AnchoredPosition", [0, -520], "Upgrades/Slide", duration=0.3, ease="InQuad"),
                     track("Scale", [0.7], "PlayArea/TapPlayBtn", duration=0.25, ease="InBack"))
        return animator(enter, leave)
    if kind == "game":
        enter = clip("OnEnter",
                     track("Alpha", [1], frm=[0], duration=0.25),
                     track("AnchoredPosition", [0, 0], "Progress/Slide", [0, 240], 0.4, 0.1, "OutBack"),
                     track("AnchoredPosition", [0, 120], "Water", [0, -200], 0.4, 0.15, "OutBack"),
                     track("AnchoredPosition", [0, 0], "TopBar", [0, 220], 0.35, 0.05, "OutCubic"))
        leave = clip("OnExit",
                     track("Alpha", [0], duration=0.25, ease="Linear"),
                     track("AnchoredPosition", [0, 240], "Progress/Slide", duration=0.25, ease="InQuad"),
                     track("AnchoredPosition", [0, -200], "Water", duration=0.25, ease="InQuad"))
        return animator(enter, leave)
    # result screens: the card pops in; a win rains confetti, a loss tilts its headline to and fro
    common = [track("Alpha", [1], frm=[0], duration=0.25),
              track("Scale", [1], "Panel", [0.85], 0.4, 0.0, "OutBack"),
              track("Scale", [1], "PanelShadow", [0.85], 0.4, 0.0, "OutBack"),
              track("Scale", [1], "Headline", [0.2], 0.5, 0.1, "OutBack"),
              track("Scale", [1], "LevelText", [0.5], 0.35, 0.05, "OutBack"),
              track("Scale", [1], "Reward", [0.4], 0.45, 0.25, "OutBack"),
              track("Scale", [1], "MoneyText", [0.2], 0.45, 0.35, "OutBack")]
    if kind == "win":
        from screens import confetti_tracks
        # the button springs up in its place (posed for the window's shape, so not moved)
        extra = [track("Scale", [1], "PlayNextBtn", [0.3], 0.5, 0.35, "OutBack")] + confetti_tracks()
    else:
        # a jolt of the card, then the headline keeps rocking gently; the tip and the progress bar pop in
        # after it, and the button springs up in its place (posed for the window's shape, so not moved)
        extra = [track("Scale", [1], "Tip", [0.3], 0.4, 0.3, "OutBack"),
                 track("Scale", [1], "Progress", [0.5], 0.4, 0.4, "OutBack"),
                 track("Scale", [1], "PlayNextBtn", [0.3], 0.5, 0.5, "OutBack"),
                 track("LocalRotation", [0, 0, 0], "Panel", [0, 0, 5], 0.45, 0.0, "OutBack"),
                 track("LocalRotation", [0, 0, 0], "PanelShadow", [0, 0, 5], 0.45, 0.0, "OutBack"),
                 track("LocalRotation", [0, 0, -5], "Headline", [0, 0, 5], 0.9, 0.6, "InOutSine", loops=-1, loop_type="Yoyo")]
    leave = clip("OnExit", track("Alpha", [0], duration=0.2, ease="Linear"))
    return animator(clip("OnEnter", *common, *extra), leave)


def octopus_animator():
    idle = clip("Idle",
                track("LocalPosition", [0, 1.24, 0], "Body", [0, 1.15, 0], 0.7, 0, "InOutSine", -1, "Yoyo"),
                track("Scale", [1.36, 1.19, 1.3], "Body", [1.3, 1.25, 1.25], 0.7, 0, "InOutSine", -1, "Yoyo"),
                track("Scale", [1.08, 0.92, 1.08], "Foot", [1, 1, 1], 0.7, 0, "InOutSine", -1, "Yoyo"))
    run = clip("Run",
               track("LocalPosition", [0, 1.32, 0], "Body", [0, 1.12, 0], 0.16, 0, "InOutSine", -1, "Yoyo"),
               track("Scale", [1.38, 1.16, 1.32], "Body", [1.28, 1.28, 1.22], 0.16, 0, "InOutSine", -1, "Yoyo"),
               track("LocalRotation", [0, 0, 7], "Foot", [0, 0, -7], 0.16, 0, "InOutSine", -1, "Yoyo"),
               track("LocalRotation", [0, 0, -3], "", [0, 0, 3], 0.32, 0, "InOutSine", -1, "Yoyo"))
    return {"clips": [idle, run]}
