"""Screen animations (placeholder until the animator's clip format is settled)."""

def screen_animator(kind):
    return []


def octopus_animator():
    return {}
