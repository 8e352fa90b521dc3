#!/usr/bin/env bash
# Runs every content generator, in order, writing under the content/ folder next to tools/.
set -euo pipefail
cd "$(dirname "$0")"
python3 ContentSource/make_all.py
python3 WaterContentSource/pieces.py
python3 WaterContentSource/rig.py
python3 WaterContentSource/levels.py
