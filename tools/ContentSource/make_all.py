"""Writes every content file of the game's own folders."""
import world_content, screens, scenes, scenery, shop_content, bonus

world_content.materials(); world_content.themes(); shop_content.all()
scenery.write_all()
# The level templates Level_1..10 come from ../WaterContentSource/levels.py (they use the water pieces).
screens.home_view(); screens.game_view(); screens.result_view("WinView", True); screens.result_view("LoseView", False); screens.video_ad_card()
scenes.my_game(); scenes.boot()
import settings_screens
settings_screens.all()
bonus.make()
